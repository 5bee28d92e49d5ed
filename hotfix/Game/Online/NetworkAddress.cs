using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Halden.Game.Online;

/// <summary>The address other machines most likely reach this one at: the first IPv4 address of an interface that is up and not loopback.</summary>
public static class NetworkAddress
{
    public static string Guess()
    {
        foreach (NetworkInterface nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
            foreach (UnicastIPAddressInformation address in nic.GetIPProperties().UnicastAddresses)
            {
                if (address.Address.AddressFamily == AddressFamily.InterNetwork) return address.Address.ToString();
            }
        }

        return "127.0.0.1";
    }
}
