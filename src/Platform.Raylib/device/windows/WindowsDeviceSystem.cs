using System.Runtime.Versioning;
using Merla.Platform.Device;

namespace Merla.Platform.Raylib.Device.Windows;

/// <summary>The device sources of a program running on Windows.</summary>
[SupportedOSPlatform("windows")]
public static class WindowsDeviceSystem
{
    /// <summary>
    /// Windows' facts; no ambient sensor, and the disturbance meter's counters are not measured here
    /// (its figures come from the Linux kernel's files).
    /// </summary>
    public static DeviceSystem Create() => new(new WindowsMachineFacts(new WindowsSources()), new NoTemperatureSensor(), new NoProcessorLoad());
}
