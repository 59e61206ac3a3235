namespace Merla.Platform.Core;

/// <summary>The user's data folder for the application: XDG on Linux, the local application data folder elsewhere.</summary>
public static class DataFolder
{
    public static string Default()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = string.IsNullOrEmpty(xdg) ? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share") : xdg;
            return System.IO.Path.Combine(root, "merla");
        }
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Merla");
    }
}
