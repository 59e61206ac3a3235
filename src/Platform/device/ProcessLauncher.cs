using System.Diagnostics;

namespace Merla.Platform.Device;

/// <summary>Starts the program and lets it run on its own.</summary>
public sealed class ProcessLauncher : IProcessLauncher
{
    public void Start(ProcessStartInfo startInfo) => Process.Start(startInfo)?.Dispose();
}
