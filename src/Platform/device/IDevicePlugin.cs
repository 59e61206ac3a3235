namespace Merla.Platform.Device;

/// <summary>
/// The device plug-in: a handful of calls by name ("batteryTemperature", "memoryInfo",
/// "killProssecces", "shareScreenshots") for what the engine itself does not tell.
/// </summary>
public interface IDevicePlugin
{
    /// <summary>False where no plug-in serves this machine; callers skip their calls then.</summary>
    bool IsAvailable { get; }

    /// <summary>Makes the call named <paramref name="method"/>; an unknown name or wrong arguments throw <see cref="ArgumentException"/>.</summary>
    object? Call(string method, params object?[] arguments);
}
