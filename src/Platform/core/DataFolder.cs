namespace Merla.Platform.Core;

/// <summary>The user's data folder for the application: XDG on Linux, the local application data folder on Windows.</summary>
public static class DataFolder
{
    public static string Default() =>
        OperatingSystem.IsWindows()
            ? OnWindows(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))
            : OnLinux(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// $XDG_DATA_HOME/merla, else ~/.local/share/merla. A relative XDG_DATA_HOME is no data home (the XDG rule):
    /// taken as it is, it would put the data under whatever folder the program was started from.
    /// </summary>
    public static string OnLinux(string? xdgDataHome, string home)
    {
        var root = System.IO.Path.IsPathRooted(xdgDataHome) ? xdgDataHome : System.IO.Path.Combine(home, ".local", "share");
        return System.IO.Path.Combine(root, "merla");
    }

    /// <summary>
    /// The local application data folder's Merla (%LOCALAPPDATA%\Merla), else the profile's AppData\Local\Merla.
    /// Windows answers an empty name for a user without a profile; taken as it is, the data would follow the
    /// folder the program was started from. Written with Windows' separators whichever system computes it.
    /// </summary>
    public static string OnWindows(string? localApplicationData, string userProfile)
    {
        var root = IsFullyQualifiedOnWindows(localApplicationData) ? localApplicationData! : Join(userProfile, @"AppData\Local");
        return Join(root, "Merla");
    }

    private static string Join(string folder, string name) => folder.TrimEnd('\\', '/') + @"\" + name;

    /// <summary>"C:\..." or "\\server\share\...": a path no current folder or drive changes.</summary>
    private static bool IsFullyQualifiedOnWindows(string? path) =>
        path is { Length: >= 3 } && ((char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal));
}
