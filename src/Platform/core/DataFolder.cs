namespace Merla.Platform.Core;

/// <summary>The user's data folder for the application: XDG on Linux, the local application data folder elsewhere.</summary>
public static class DataFolder
{
    public static string Default() =>
        OperatingSystem.IsLinux()
            ? OnLinux(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Merla");

    /// <summary>
    /// $XDG_DATA_HOME/merla, else ~/.local/share/merla. A relative XDG_DATA_HOME is no data home (the XDG rule):
    /// taken as it is, it would put the data under whatever folder the program was started from.
    /// </summary>
    public static string OnLinux(string? xdgDataHome, string home)
    {
        var root = System.IO.Path.IsPathRooted(xdgDataHome) ? xdgDataHome : System.IO.Path.Combine(home, ".local", "share");
        return System.IO.Path.Combine(root, "merla");
    }
}
