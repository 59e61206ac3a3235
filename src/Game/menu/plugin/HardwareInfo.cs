using Merla.Platform.Device;

/// <summary>
/// The hardware side of the device plug-in: battery temperature, memory figures and freeing memory.
/// Each call passes the application context as its only argument. A call the plug-in cannot answer
/// gives NaN or an empty array rather than an exception, so callers decide what to show.
/// </summary>
public sealed class HardwareInfo(IDevicePlugin plugin)
{
    /// <summary>Battery temperature in °C; NaN when the machine has no sensor that answers.</summary>
    public float BatteryTemperature(PluginContext context) =>
        plugin.Call(DevicePluginCalls.BatteryTemperature, context) is float celsius ? celsius : float.NaN;

    /// <summary>"battery", the name of the thermal zone read instead, or null when the plug-in does not say.</summary>
    public string? TemperatureSource(PluginContext context) => plugin.Call(DevicePluginCalls.TemperatureSource, context) as string;

    /// <summary>Element 0 total, element 1 available memory in megabytes; empty when the plug-in gave nothing.</summary>
    public double[] MemoryInfo(PluginContext context) =>
        plugin.Call(DevicePluginCalls.MemoryInfo, context) as double[] ?? [];

    /// <summary>
    /// Frees memory for the foreground. On a desktop this releases this process's own unused memory and
    /// never ends another process.
    /// </summary>
    public void KillProcesses(PluginContext context) => plugin.Call(DevicePluginCalls.KillProcesses, context);
}
