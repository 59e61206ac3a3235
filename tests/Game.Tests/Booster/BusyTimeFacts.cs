using Merla.Platform.Device;

namespace Merla.Game.Tests.Booster;

/// <summary>A system that keeps one busy-time total for all processors (as Windows does), read from a function; no other fact is known.</summary>
internal sealed class BusyTimeFacts(Func<TimeSpan> busy) : IMachineFacts
{
    public string DeviceModel => SystemInfo.Unknown;
    public string DeviceName => SystemInfo.Unknown;
    public string DeviceUniqueIdentifier => SystemInfo.Unknown;
    public string OperatingSystem => SystemInfo.Unknown;
    public string ProcessorType => SystemInfo.Unknown;
    public int LogicalProcessors => -1;
    public int ProcessorFrequency => -1;
    public MemoryFigures Memory => new(-1, -1);
    public float BatteryLevel => -1f;
    public BatteryStatus BatteryStatus => BatteryStatus.Unknown;
    public (float Celsius, string? Source) BatteryTemperature => (float.NaN, null);
    public int? GraphicsBusyPercent => null;
    public TimeSpan? BusyProcessorTime => busy();
}
