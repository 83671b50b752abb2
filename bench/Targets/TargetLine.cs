namespace Bench;

/// <summary>One line of the targets table: what was measured, against what, their ratio and the ratio allowed.</summary>
internal sealed record TargetLine(string Measure, string Now, string FloorOrPeer, double Ratio, double AllowedRatio)
{
    public bool Met => Ratio <= AllowedRatio;
}
