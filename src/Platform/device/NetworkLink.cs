using System.Net;
using System.Net.NetworkInformation;

namespace Merla.Platform.Device;

/// <summary>What reachability needs to know of one network interface.</summary>
public sealed record NetworkLink(NetworkInterfaceType Type, bool IsUp, IReadOnlyList<IPAddress> Addresses);
