namespace Merla.Platform.Device;

/// <summary>
/// The device plug-in on a desktop. Temperatures and memory come from the system's own sources; ending
/// background processes only releases this process's own unused memory, since a benchmark has no
/// business ending the user's programs; sharing queues a request for our own share sheet.
/// </summary>
public sealed class DesktopDevicePlugin : IDevicePlugin
{
    private readonly IMachineFacts _facts;
    private readonly MemoryService _memory;
    private readonly Queue<ShareRequest> _shareRequests = new();

    public DesktopDevicePlugin(MemoryService memory, IMachineFacts facts)
    {
        _memory = memory;
        _facts = facts;
    }

    /// <summary>On Linux, reading the kernel's files below <paramref name="root"/>.</summary>
    public DesktopDevicePlugin(MemoryService memory, string root = "/") : this(memory, new LinuxMachineFacts(root)) { }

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
    public float BatteryTemperature() => _facts.BatteryTemperature.Celsius;

    /// <summary>"battery" when the battery's sensor reads, else the name of the thermal zone that does (its type); null when none reads.</summary>
    public string? TemperatureSource() => _facts.BatteryTemperature.Source;

    /// <summary>Element 0 total, element 1 available memory, in megabytes (-1 when unreadable).</summary>
    public double[] MemoryInfo()
    {
        var figures = _facts.Memory;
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
