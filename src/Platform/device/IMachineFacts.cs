namespace Merla.Platform.Device;

/// <summary>
/// Where one operating system keeps the machine's facts: one implementation per system, chosen by the
/// system the program runs on. A fact the system cannot tell answers <see cref="SystemInfo.Unknown"/>,
/// -1, NaN or null, never another system's default.
/// </summary>
public interface IMachineFacts
{
    /// <summary>Maker and product name of the machine, else its name.</summary>
    string DeviceModel { get; }

    /// <summary>The name the user gave the machine.</summary>
    string DeviceName { get; }

    /// <summary>A hash of the machine's own identifier, so the identifier itself is never shown.</summary>
    string DeviceUniqueIdentifier { get; }

    /// <summary>Operating system name, version and build.</summary>
    string OperatingSystem { get; }

    string ProcessorType { get; }

    /// <summary>The machine's logical processors, whatever this process may use; -1 when unknown.</summary>
    int LogicalProcessors { get; }

    /// <summary>Highest processor frequency in megahertz, -1 when unknown.</summary>
    int ProcessorFrequency { get; }

    /// <summary>Total and available memory in megabytes, -1 for a figure that cannot be read.</summary>
    MemoryFigures Memory { get; }

    /// <summary>Charge of the first battery from 0 to 1; -1 when there is no battery.</summary>
    float BatteryLevel { get; }

    BatteryStatus BatteryStatus { get; }

    /// <summary>The battery's temperature in °C and what gave it ("battery" or a sensor's name); NaN and null when nothing reads.</summary>
    (float Celsius, string? Source) BatteryTemperature { get; }

    /// <summary>How busy the graphics device is, 0 to 100, where its driver publishes it; null elsewhere.</summary>
    int? GraphicsBusyPercent { get; }

    /// <summary>
    /// The processor time every processor has spent busy since the system started, where the system keeps
    /// one such total; null where the processes' own times are to be added up instead.
    /// </summary>
    TimeSpan? BusyProcessorTime { get; }
}
