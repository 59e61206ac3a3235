namespace Merla.Platform.Device;

/// <summary>
/// Facts about the machine: model, name, identifier, operating system, processor, memory and battery,
/// asked afresh of the operating system's own sources each time. A fact that cannot be read answers
/// "unknown" or -1. The graphics facts are set by the drawing backend.
/// </summary>
public sealed partial class SystemInfo(IMachineFacts facts)
{
    public const string Unknown = "unknown";

    /// <param name="root">Folder holding the proc, sys and etc trees; "/" on a real machine.</param>
    public SystemInfo(string root = "/") : this(new LinuxMachineFacts(root)) { }

    /// <summary>The operating system's sources these facts come from.</summary>
    public IMachineFacts Facts => facts;

    public string DeviceModel => facts.DeviceModel;
    public string DeviceName => facts.DeviceName;
    public string DeviceUniqueIdentifier => facts.DeviceUniqueIdentifier;
    public string OperatingSystem => facts.OperatingSystem;
    public int? GraphicsBusyPercent => facts.GraphicsBusyPercent;
    public string ProcessorType => facts.ProcessorType;
    /// <summary>The processors this process may run on (its affinity and CPU limit): fewer than the machine has under taskset or a container's quota.</summary>
    public int ProcessorCount => Environment.ProcessorCount;

    /// <summary>The machine's logical processors, whatever this process may use; -1 when unknown.</summary>
    public int LogicalProcessors => facts.LogicalProcessors;
    public int ProcessorFrequency => facts.ProcessorFrequency;

    /// <summary>Installed memory in megabytes, -1 when unknown.</summary>
    public int SystemMemorySize => facts.Memory.TotalMegabytes is var total and >= 0 ? (int)total : -1;

    public float BatteryLevel => facts.BatteryLevel;
    public BatteryStatus BatteryStatus => facts.BatteryStatus;

    /// <summary>Busy processor time of every processor since the system started, where the system keeps that total; null elsewhere.</summary>
    public TimeSpan? BusyProcessorTime => facts.BusyProcessorTime;
}
