using Merla.Platform.Device;

namespace Merla.Game.Tests.Booster;

/// <summary>A device plug-in that answers "memoryInfo" with set figures and records every call.</summary>
internal sealed class FakeDevicePlugin : IDevicePlugin
{
    public double[] Memory { get; set; } = [3800, 1520];

    public List<string> Calls { get; } = [];

    public bool IsAvailable => true;

    public object? Call(string method, params object?[] arguments)
    {
        Calls.Add(method);
        return method == DevicePluginCalls.MemoryInfo ? Memory : null;
    }
}
