namespace Merla.Platform.Device;

/// <summary>
/// The device plug-in on a desktop. Temperatures and memory come from the kernel's files; ending
/// background processes only releases this process's own unused memory, since a benchmark has no
/// business ending the user's programs; sharing queues a request for our own share sheet.
/// </summary>
public sealed class DesktopDevicePlugin : IDevicePlugin
{
    private readonly SystemFiles _files;
    private readonly MemoryService _memory;
    private readonly Queue<ShareRequest> _shareRequests = new();

    public DesktopDevicePlugin(MemoryService memory, string root = "/")
    {
        _memory = memory;
        _files = new SystemFiles(root);
    }

    public bool IsAvailable => true;

    /// <summary>Raised on the calling thread when a share request has been queued.</summary>
    public event Action<ShareRequest>? ShareRequested;

    public int PendingShareCount => _shareRequests.Count;

    /// <summary>Takes the oldest share request the sheet has not shown yet.</summary>
    public bool TryTakeShareRequest(out ShareRequest request) => _shareRequests.TryDequeue(out request!);

    public object? Call(string method, params object?[] arguments) => method switch
    {
        DevicePluginCalls.BatteryTemperature => BatteryTemperature(),
        DevicePluginCalls.MemoryInfo => MemoryInfo(),
        DevicePluginCalls.KillProcesses => KillProcesses(),
        DevicePluginCalls.ShareScreenshots => Share(arguments),
        DevicePluginCalls.TemperatureSource => TemperatureSource(),
        _ => throw new ArgumentException($"The device plug-in has no call named \"{method}\".", nameof(method)),
    };

    /// <summary>Battery temperature in °C: the battery's own sensor, else the first thermal zone; NaN when neither reads.</summary>
    public float BatteryTemperature() => ReadTemperature().Celsius;

    /// <summary>"battery" when the battery's sensor reads, else the name of the thermal zone that does (its type); null when none reads.</summary>
    public string? TemperatureSource() => ReadTemperature().Source;

    private (float Celsius, string? Source) ReadTemperature()
    {
        var battery = PowerSupplies.FirstBattery(_files);
        if (battery is not null && _files.ReadLong(Path.Combine(battery, "temp")) is { } tenths) return (tenths / 10f, DevicePluginCalls.BatterySource);
        foreach (var zone in _files.Folders("sys/class/thermal", "thermal_zone*"))
            if (_files.ReadLong(Path.Combine(zone, "temp")) is { } millidegrees)
                return (millidegrees / 1000f, _files.ReadText(Path.Combine(zone, "type")) is { Length: > 0 } type ? type : Path.GetFileName(zone));
        return (float.NaN, null);
    }

    /// <summary>Element 0 total, element 1 available memory, in megabytes (-1 when unreadable).</summary>
    public double[] MemoryInfo()
    {
        var figures = MemoryFigures.Read(_files);
        return [figures.TotalMegabytes, figures.AvailableMegabytes];
    }

    private object? KillProcesses()
    {
        _memory.ReleaseUnusedMemory();
        return null;
    }

    /// <summary>Arguments: picture path, subject, message; a leading activity argument (absent on a desktop) is ignored.</summary>
    private object? Share(object?[] arguments)
    {
        var texts = arguments.Length == 4 ? arguments[1..] : arguments;
        if (texts.Length != 3 || texts[0] is not string path || texts[1] is not string subject || texts[2] is not string message)
            throw new ArgumentException("\"shareScreenshots\" takes the picture's path, a subject and a message, all text.", nameof(arguments));
        var request = new ShareRequest(path, subject, message);
        _shareRequests.Enqueue(request);
        ShareRequested?.Invoke(request);
        return null;
    }
}
