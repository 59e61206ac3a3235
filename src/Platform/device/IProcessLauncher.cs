using System.Diagnostics;

namespace Merla.Platform.Device;

/// <summary>Starts a program; tests replace it to see what would be started.</summary>
public interface IProcessLauncher
{
    void Start(ProcessStartInfo startInfo);
}
