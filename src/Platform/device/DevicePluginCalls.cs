namespace Merla.Platform.Device;

/// <summary>The names of the device plug-in's calls.</summary>
public static class DevicePluginCalls
{
    public const string BatteryTemperature = "batteryTemperature";
    public const string MemoryInfo = "memoryInfo";
    public const string KillProcesses = "killProssecces";
    public const string ShareScreenshots = "shareScreenshots";
}
