using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Gunfray.Engine;

/// <summary>
/// Whether the internet is thought reachable, read from the machine's network interfaces: some interface
/// is up, is not the loopback one, and holds an address that can leave the machine (not link-local).
/// This is what phones report too: a way out exists, not that a given server answers.
/// </summary>
public static class NetworkReachability
{
    public static bool FromInterfaces()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                // Some virtual interfaces (containers, bridges) never say Up; their addresses decide.
                if (nic.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (CanLeaveMachine(a.Address)) return true;
            }
        }
        catch (NetworkInformationException)
        {
            return false;
        }
        return false;
    }

    public static bool CanLeaveMachine(IPAddress address)
    {
        if (IPAddress.IsLoopback(address)) return false;
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
            return !address.IsIPv6LinkLocal && !address.IsIPv6Multicast;
        if (address.AddressFamily != AddressFamily.InterNetwork) return false;
        var b = address.GetAddressBytes();
        // 169.254/16 is what a machine gives itself when no network answered.
        return !(b[0] == 169 && b[1] == 254) && !address.Equals(IPAddress.Any);
    }
}
