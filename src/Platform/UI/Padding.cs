namespace Platform.UI;

/// <summary>Space kept free inside a rectangle's edges, in the rectangle's units.</summary>
public sealed record Padding
{
    public float Left { get; init; }
    public float Right { get; init; }
    public float Top { get; init; }
    public float Bottom { get; init; }
}
