using System.Runtime.InteropServices;

namespace Merla.Platform.Device;

/// <summary>
/// The machine's facts on Linux: model, name, identifier, operating system, processor, memory and
/// battery, read from the kernel's files below <see cref="Root"/> each time they are asked for. A fact
/// that cannot be read answers "unknown" or -1.
/// </summary>
public sealed class LinuxMachineFacts : IMachineFacts
{
    private const string Unknown = SystemInfo.Unknown;

    private readonly SystemFiles _files;

    /// <param name="root">Folder holding the proc, sys and etc trees; "/" on a real machine.</param>
    public LinuxMachineFacts(string root = "/") => _files = new SystemFiles(root);

    public string Root => _files.Root;

    /// <summary>Maker and product name of the machine, else of its main board, else its host name.</summary>
    public string DeviceModel =>
        Model("sys/class/dmi/id/sys_vendor", "sys/class/dmi/id/product_name")
        ?? Model("sys/class/dmi/id/board_vendor", "sys/class/dmi/id/board_name")
        ?? DeviceName;

    /// <summary>The host name the user gave the machine.</summary>
    public string DeviceName
    {
        get
        {
            var name = _files.ReadText("proc/sys/kernel/hostname");
            return string.IsNullOrEmpty(name) ? Environment.MachineName : name;
        }
    }

    /// <summary>SHA-256 of the machine id and our salt, in lower-case hex; the raw id is never shown.</summary>
    public string DeviceUniqueIdentifier => MachineNames.HiddenIdentifier(_files.ReadText("etc/machine-id") ?? _files.ReadText("var/lib/dbus/machine-id"));

    /// <summary>Distribution name and kernel version where known, else the runtime's description.</summary>
    public string OperatingSystem
    {
        get
        {
            var pretty = _files.Field("etc/os-release", "PRETTY_NAME", '=');
            var kernel = _files.ReadText("proc/sys/kernel/osrelease");
            if (pretty is null) return RuntimeInformation.OSDescription;
            pretty = pretty.Trim('"');
            return kernel is null ? pretty : $"{pretty} (Linux {kernel})";
        }
    }

    /// <summary>
    /// How busy the graphics device is, 0 to 100, where its driver publishes it
    /// (sys/class/drm/card*/device/gpu_busy_percent, the first card that has it); null elsewhere.
    /// </summary>
    public int? GraphicsBusyPercent
    {
        get
        {
            foreach (var card in _files.Folders("sys/class/drm", "card*"))
                if (_files.ReadLong(Path.Combine(card, "device", "gpu_busy_percent")) is { } percent) return (int)Math.Clamp(percent, 0, 100);
            return null;
        }
    }

    public string ProcessorType => _files.Field("proc/cpuinfo", "model name") ?? Unknown;

    /// <summary>The "processor" entries of proc/cpuinfo.</summary>
    public int LogicalProcessors => _files.Fields("proc/cpuinfo", "processor").Count() is > 0 and var count ? count : -1;

    /// <summary>Highest processor frequency in megahertz, -1 when unknown.</summary>
    public int ProcessorFrequency
    {
        get
        {
            var maxKilohertz = _files.ReadLong("sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq");
            if (maxKilohertz > 0) return (int)(maxKilohertz.Value / 1000);
            var speeds = _files.Fields("proc/cpuinfo", "cpu MHz").Select(SystemFiles.ParseLeadingDouble).Where(v => v > 0).ToList();
            return speeds.Count == 0 ? -1 : (int)Math.Round(speeds.Max()!.Value, MidpointRounding.AwayFromZero);
        }
    }

    public MemoryFigures Memory => MemoryFigures.Read(_files);

    /// <summary>The battery's own sensor, else the first thermal zone that reads (named by its type).</summary>
    public (float Celsius, string? Source) BatteryTemperature
    {
        get
        {
            var battery = FindBattery();
            if (battery is not null && _files.ReadLong(Path.Combine(battery, "temp")) is { } tenths) return (tenths / 10f, DevicePluginCalls.BatterySource);
            foreach (var zone in _files.Folders("sys/class/thermal", "thermal_zone*"))
                if (_files.ReadLong(Path.Combine(zone, "temp")) is { } millidegrees)
                    return (millidegrees / 1000f, _files.ReadText(Path.Combine(zone, "type")) is { Length: > 0 } type ? type : Path.GetFileName(zone));
            return (float.NaN, null);
        }
    }

    /// <summary>Null: the processor meter adds up the processes' own times here.</summary>
    public TimeSpan? BusyProcessorTime => null;

    /// <summary>Charge of the first battery from 0 to 1; -1 when there is no battery.</summary>
    public float BatteryLevel
    {
        get
        {
            var battery = FindBattery();
            var capacity = battery is null ? null : _files.ReadLong(Path.Combine(battery, "capacity"));
            return capacity is null ? -1f : Math.Clamp(capacity.Value, 0, 100) / 100f;
        }
    }

    public BatteryStatus BatteryStatus
    {
        get
        {
            var battery = FindBattery();
            return (battery is null ? null : _files.ReadText(Path.Combine(battery, "status"))) switch
            {
                "Charging" => BatteryStatus.Charging,
                "Discharging" => BatteryStatus.Discharging,
                "Full" => BatteryStatus.Full,
                "Not charging" => BatteryStatus.NotCharging,
                _ => BatteryStatus.Unknown,
            };
        }
    }

    private string? Model(string vendorFile, string productFile) => MachineNames.Model(_files.ReadText(vendorFile), _files.ReadText(productFile));

    /// <summary>The power-supply folder of the first battery, or null.</summary>
    private string? FindBattery() => PowerSupplies.FirstBattery(_files);
}
