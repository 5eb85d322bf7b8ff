using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace CragRescue.Engine.Net;

/// <summary>
/// Whether the network can be reached at all: a quick look at the machine's interfaces, no traffic. It
/// says nothing about whether a given server answers; downloads find that out for themselves.
/// </summary>
public static class Network
{
    [PerLaunch] static NetworkReachability? _override;

    /// <summary>Forces the answer for this launch (tests, a "play offline" switch); null asks the machine.</summary>
    public static NetworkReachability? Override
    {
        get => _override;
        set => _override = value;
    }

    public static NetworkReachability Reachability => _override ?? Look();

    static NetworkReachability Look()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                {
                    var ip = a.Address;
                    if (ip.AddressFamily == AddressFamily.InterNetwork && !System.Net.IPAddress.IsLoopback(ip)) return NetworkReachability.ReachableViaLocalAreaNetwork;
                    if (ip.AddressFamily == AddressFamily.InterNetworkV6 && !ip.IsIPv6LinkLocal && !System.Net.IPAddress.IsLoopback(ip)) return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (NetworkInformationException) { }
        return NetworkReachability.NotReachable;
    }
}
