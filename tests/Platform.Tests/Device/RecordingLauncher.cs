using System.Diagnostics;
using Merla.Platform.Device;

namespace Merla.Platform.Tests.Device;

/// <summary>Records what would be started instead of starting it.</summary>
public sealed class RecordingLauncher(Exception? failure = null) : IProcessLauncher
{
    public List<ProcessStartInfo> Started { get; } = [];

    public void Start(ProcessStartInfo startInfo)
    {
        Started.Add(startInfo);
        if (failure is not null) throw failure;
    }
}
