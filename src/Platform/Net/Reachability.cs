using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Platform.Net;

/// <summary>The network-reachability query, answered from the machine's network interfaces.</summary>
public static class Reachability
{
    /// <summary>
    /// The current answer: the override when one is set; the local network when the setting Net:LoopbackOnly is true,
    /// since nothing needed is off this machine; otherwise what the interfaces say.
    /// </summary>
    public static NetworkReachability Current =>
        Override ?? (Settings.GetBool(SettingKeys.LoopbackOnly, false) ? NetworkReachability.ReachableViaLocalAreaNetwork : FromInterfaces());

    /// <summary>A fixed answer for tests, held by the running engine (a new engine clears it); null asks the interfaces.</summary>
    public static NetworkReachability? Override
    {
        get => Engine.Running?.ReachabilityOverride;
        set => Engine.Current.ReachabilityOverride = value;
    }

    internal static NetworkReachability FromInterfaces()
    {
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
        var carrier = false;
        foreach (var candidate in interfaces)
        {
            if (candidate.OperationalStatus != OperationalStatus.Up || !HasRoutableAddress(candidate)) continue;
            switch (candidate.NetworkInterfaceType)
            {
                case NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel:
                    continue;
                case NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2:
                    carrier = true;
                    continue;
                default:
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
    }

    private static bool HasRoutableAddress(NetworkInterface candidate)
    {
        try
        {
            return candidate.GetIPProperties().UnicastAddresses.Any(static u =>
                !System.Net.IPAddress.IsLoopback(u.Address)
                && !(u.Address.AddressFamily == AddressFamily.InterNetworkV6 && u.Address.IsIPv6LinkLocal)
                && !(u.Address.AddressFamily == AddressFamily.InterNetwork && u.Address.GetAddressBytes() is [169, 254, ..]));
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
