using System.ComponentModel;
using System.Diagnostics;
using Merla.Platform.Core;

namespace Merla.Platform.Device;

/// <summary>
/// Hands an address or a folder to the system's opener: xdg-open or open with the target as one
/// argument of its own, and on Windows the system's own handler for it (ShellExecute, which opens an
/// address in the browser and a folder in Explorer). No command shell is involved anywhere, so nothing in
/// the target is interpreted.
/// </summary>
public sealed class SystemOpener(RuntimePlatform platform, IProcessLauncher launcher, ILogger log)
{
    public string Program => platform switch
    {
        RuntimePlatform.Windows => "the system's handler",
        RuntimePlatform.MacOS => "open",
        _ => "xdg-open",
    };

    /// <summary>Opens a folder that exists; false (and a log line) otherwise.</summary>
    public bool OpenFolder(string folder)
    {
        if (!Path.IsPathFullyQualified(folder) || !Directory.Exists(folder))
        {
            log.Warning($"Cannot open folder \"{folder}\": it is not an existing folder.");
            return false;
        }
        return Launch(folder);
    }

    /// <summary>Starts the opener with <paramref name="target"/>; false when the opener could not be started.</summary>
    internal bool Launch(string target)
    {
        var startInfo = StartInfo(target);
        try
        {
            launcher.Start(startInfo);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"Could not start {Program} to open \"{target}\": {e.Message}");
            return false;
        }
    }

    private ProcessStartInfo StartInfo(string target)
    {
        if (platform == RuntimePlatform.Windows) return new ProcessStartInfo(target) { UseShellExecute = true };
        var startInfo = new ProcessStartInfo(Program) { UseShellExecute = false };
        startInfo.ArgumentList.Add(target);
        return startInfo;
    }
}
