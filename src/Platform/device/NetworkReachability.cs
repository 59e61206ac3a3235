using System.Net;
using System.Net.NetworkInformation;

namespace Merla.Platform.Device;

/// <summary>Tells from the network interfaces whether, and how, the internet could be reached.</summary>
public static class NetworkReachability
{
    /// <summary>The machine's answer now; NotReachable when the interfaces cannot be listed.</summary>
    public static InternetReachability Current()
    {
        try
        {
            var links = NetworkInterface.GetAllNetworkInterfaces()
                .Select(n => new NetworkLink(n.NetworkInterfaceType, n.OperationalStatus == OperationalStatus.Up,
                    n.GetIPProperties().UnicastAddresses.Select(a => a.Address).ToList()))
                .ToList();
            return Classify(links);
        }
        catch (NetworkInformationException)
        {
            return InternetReachability.NotReachable;
        }
    }

    /// <summary>A local network wins over mobile data; a link counts only when it is up with a non-loopback address.</summary>
    public static InternetReachability Classify(IEnumerable<NetworkLink> links)
    {
        var result = InternetReachability.NotReachable;
        foreach (var link in links)
        {
            if (!link.IsUp || link.Type is NetworkInterfaceType.Loopback || !link.Addresses.Any(a => !IPAddress.IsLoopback(a))) continue;
            if (!IsCarrier(link.Type)) return InternetReachability.ReachableViaLocalAreaNetwork;
            result = InternetReachability.ReachableViaCarrierDataNetwork;
        }
        return result;
    }

    private static bool IsCarrier(NetworkInterfaceType type) =>
        type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp;
}
