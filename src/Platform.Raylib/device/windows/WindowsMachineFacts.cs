using Merla.Platform.Device;

namespace Merla.Platform.Raylib.Device.Windows;

/// <summary>
/// The machine's facts on Windows, from Windows' own sources: the registry for the model, identifier,
/// system build and processor; GlobalMemoryStatusEx for memory; GetSystemPowerStatus for the battery;
/// GetSystemTimes for the processor meter. Windows gives an ordinary program no battery temperature and
/// no graphics load: those are not measured.
/// </summary>
public sealed class WindowsMachineFacts(IWindowsSources sources) : IMachineFacts
{
    internal const string CurrentVersionKey = @"SOFTWARE\Microsoft\Windows NT\CurrentVersion";
    internal const string ProcessorKey = @"HARDWARE\DESCRIPTION\System\CentralProcessor\0";
    internal const string BiosKey = @"HARDWARE\DESCRIPTION\System\BIOS";
    internal const string CryptographyKey = @"SOFTWARE\Microsoft\Cryptography";

    /// <summary>The first build of Windows 11, whose registry still names itself Windows 10.</summary>
    private const long FirstWindows11Build = 22000;

    private const double BytesPerMegabyte = 1024.0 * 1024.0;

    public string DeviceModel =>
        MachineNames.Model(sources.RegistryText(BiosKey, "SystemManufacturer"), sources.RegistryText(BiosKey, "SystemProductName"))
        ?? MachineNames.Model(sources.RegistryText(BiosKey, "BaseBoardManufacturer"), sources.RegistryText(BiosKey, "BaseBoardProduct"))
        ?? DeviceName;

    public string DeviceName => sources.MachineName;

    public string DeviceUniqueIdentifier => MachineNames.HiddenIdentifier(sources.RegistryText(CryptographyKey, "MachineGuid"));

    /// <summary>"Windows 11 Pro 23H2 (build 22631.2861)": product, release and build from the registry; the runtime's description when it has no product name.</summary>
    public string OperatingSystem
    {
        get
        {
            var product = sources.RegistryText(CurrentVersionKey, "ProductName")?.Trim();
            if (string.IsNullOrEmpty(product)) return sources.SystemDescription;
            var buildText = sources.RegistryText(CurrentVersionKey, "CurrentBuildNumber") ?? sources.RegistryText(CurrentVersionKey, "CurrentBuild");
            long? build = long.TryParse(buildText, out var number) ? number : null;
            if (build >= FirstWindows11Build) product = product.Replace("Windows 10", "Windows 11", StringComparison.Ordinal);
            var release = sources.RegistryText(CurrentVersionKey, "DisplayVersion") ?? sources.RegistryText(CurrentVersionKey, "ReleaseId");
            var name = string.IsNullOrWhiteSpace(release) ? product : $"{product} {release.Trim()}";
            if (build is null) return name;
            return sources.RegistryNumber(CurrentVersionKey, "UBR") is { } update ? $"{name} (build {build}.{update})" : $"{name} (build {build})";
        }
    }

    public string ProcessorType => sources.RegistryText(ProcessorKey, "ProcessorNameString")?.Trim() is { Length: > 0 } name ? name : SystemInfo.Unknown;

    public int LogicalProcessors => sources.LogicalProcessors() is > 0 and var count ? count : -1;

    /// <summary>The "~MHz" value: Windows' figure for the processor's rated speed.</summary>
    public int ProcessorFrequency => sources.RegistryNumber(ProcessorKey, "~MHz") is { } mhz and > 0 ? (int)mhz : -1;

    public MemoryFigures Memory => sources.MemoryStatus() is { TotalPhysicalBytes: > 0 } status
        ? new MemoryFigures(status.TotalPhysicalBytes / BytesPerMegabyte, status.AvailablePhysicalBytes / BytesPerMegabyte)
        : new MemoryFigures(-1, -1);

    public float BatteryLevel => Battery() is { BatteryLifePercent: <= 100 } status ? status.BatteryLifePercent / 100f : -1f;

    public BatteryStatus BatteryStatus => Battery() switch
    {
        null => BatteryStatus.Unknown,
        { BatteryFlag: var flag } when (flag & WindowsPowerStatus.ChargingFlag) != 0 => BatteryStatus.Charging,
        { AcLineStatus: 0 } => BatteryStatus.Discharging,
        { AcLineStatus: 1, BatteryLifePercent: 100 } => BatteryStatus.Full,
        { AcLineStatus: 1 } => BatteryStatus.NotCharging,
        _ => BatteryStatus.Unknown,
    };

    public (float Celsius, string? Source) BatteryTemperature => (float.NaN, null);

    public int? GraphicsBusyPercent => null;

    public TimeSpan? BusyProcessorTime => sources.SystemTimes()?.Busy;

    /// <summary>The power status when the machine has a battery Windows knows of; null otherwise.</summary>
    private WindowsPowerStatus? Battery() =>
        sources.PowerStatus() is { } status && status.BatteryFlag != WindowsPowerStatus.Unknown && (status.BatteryFlag & WindowsPowerStatus.NoBatteryFlag) == 0
            ? status
            : null;
}
