/*
 * Checks how a list of network links is reduced to one reachability value. The links are built by
 * hand and passed to Classify, so the machine's own network has no influence. A link counts when
 * it is up, has an address and is not loopback, and a local network wins over a mobile one.
 */
using System.Net;
using System.Net.NetworkInformation;
using Merla.Platform.Device;

namespace Merla.Platform.Tests.Device;

public sealed class NetworkReachabilityTests
{
    private static readonly NetworkLink Loopback = new(NetworkInterfaceType.Loopback, true, [IPAddress.Loopback]);
    private static readonly NetworkLink Ethernet = new(NetworkInterfaceType.Ethernet, true, [IPAddress.Parse("192.168.1.20")]);
    /// <summary>
    /// Copies of Ethernet with one property changed, so each fails for a single reason. Static
    /// fields are set in the order written, so Ethernet must stay above them.
    /// </summary>
    private static readonly NetworkLink EthernetDown = Ethernet with { IsUp = false };
    private static readonly NetworkLink EthernetWithoutAddress = Ethernet with { Addresses = [] };
    /// <summary>
    /// Has just a link-local IPv6 address, which is enough to count.
    /// </summary>
    private static readonly NetworkLink Wifi = new(NetworkInterfaceType.Wireless80211, true, [IPAddress.Parse("fe80::1")]);
    private static readonly NetworkLink Mobile = new(NetworkInterfaceType.Wwanpp, true, [IPAddress.Parse("10.64.1.2")]);

    /// <summary>
    /// The last case lists the mobile link first, so the local result comes from preference and not
    /// from position.
    /// </summary>
    public static TheoryData<NetworkLink[], InternetReachability> Cases => new()
    {
        { [], InternetReachability.NotReachable },
        { [Loopback], InternetReachability.NotReachable },
        { [Loopback, EthernetDown, EthernetWithoutAddress], InternetReachability.NotReachable },
        { [Loopback, Ethernet], InternetReachability.ReachableViaLocalAreaNetwork },
        { [Wifi], InternetReachability.ReachableViaLocalAreaNetwork },
        { [Mobile], InternetReachability.ReachableViaCarrierDataNetwork },
        { [Mobile, Wifi], InternetReachability.ReachableViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_an_interface_that_is_up_with_a_real_address_counts(NetworkLink[] links, InternetReachability expected)
    {
        Assert.Equal(expected, NetworkReachability.Classify(links));
    }
}
