namespace Platform.Net;

/// <summary>The running engine's stand-in answer for <see cref="Reachability"/>; a new engine starts without one.</summary>
internal sealed class ReachabilityOverride
{
    public NetworkReachability? Value { get; set; }
}
