namespace Merla.Platform.Device;

/// <summary>The names of the device plug-in's calls.</summary>
public static class DevicePluginCalls
{
    public const string BatteryTemperature = "batteryTemperature";
    public const string MemoryInfo = "memoryInfo";
    public const string KillProcesses = "killProssecces";
    public const string ShareScreenshots = "shareScreenshots";

    /// <summary>Where "batteryTemperature" reads: "battery", a thermal zone's name, or null when nothing reads.</summary>
    public const string TemperatureSource = "temperatureSource";

    /// <summary>The answer of <see cref="TemperatureSource"/> when the battery's own sensor reads.</summary>
    public const string BatterySource = "battery";
}
