using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Merla.Platform.Device;

/// <summary>
/// Facts about the machine: model, name, identifier, operating system, processor, memory and battery,
/// read from the kernel's files below <see cref="Root"/> each time they are asked for. A fact that
/// cannot be read answers "unknown" or -1. The graphics facts are set by the drawing backend.
/// </summary>
public sealed partial class SystemInfo
{
    public const string Unknown = "unknown";

    /// <summary>Mixed into the machine id so the identifier we show cannot be traced back to it.</summary>
    private const string IdentifierSalt = "merla-benchmark-device";

    private readonly SystemFiles _files;

    /// <param name="root">Folder holding the proc, sys and etc trees; "/" on a real machine.</param>
    public SystemInfo(string root = "/") => _files = new SystemFiles(root);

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
    public string DeviceUniqueIdentifier
    {
        get
        {
            var machineId = _files.ReadText("etc/machine-id") ?? _files.ReadText("var/lib/dbus/machine-id");
            if (string.IsNullOrEmpty(machineId)) return Unknown;
            return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(machineId + IdentifierSalt)));
        }
    }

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

    /// <summary>The processors this process may run on (its affinity and CPU limit): fewer than the machine has under taskset or a container's quota.</summary>
    public int ProcessorCount => Environment.ProcessorCount;

    /// <summary>The machine's logical processors, the "processor" entries of proc/cpuinfo, whatever this process may use; -1 when unknown.</summary>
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

    /// <summary>Installed memory in megabytes, -1 when unknown.</summary>
    public int SystemMemorySize => MemoryFigures.Read(_files).TotalMegabytes is var total and >= 0 ? (int)total : -1;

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

    /// <summary>Boards built to order often carry these instead of a name.</summary>
    private static readonly string[] PlaceholderNames = ["To Be Filled By O.E.M.", "System Product Name", "Default string", "Not Applicable", "None"];

    private string? Model(string vendorFile, string productFile)
    {
        var product = Named(_files.ReadText(productFile));
        var vendor = Named(_files.ReadText(vendorFile));
        if (product is null) return null;
        return vendor is null || product.StartsWith(vendor, StringComparison.OrdinalIgnoreCase) ? product : $"{vendor} {product}";
    }

    private static string? Named(string? text) =>
        string.IsNullOrWhiteSpace(text) || PlaceholderNames.Contains(text, StringComparer.OrdinalIgnoreCase) ? null : text;

    /// <summary>The power-supply folder of the first battery, or null.</summary>
    internal string? FindBattery() => PowerSupplies.FirstBattery(_files);
}
