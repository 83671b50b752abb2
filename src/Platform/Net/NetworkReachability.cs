namespace Platform.Net;

/// <summary>Whether the network can be reached, and through what.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
