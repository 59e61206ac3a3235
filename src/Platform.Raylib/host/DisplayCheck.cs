using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Host;

/// <summary>
/// Makes sure a window can be drawn in before the window library tries: a display to open it on and an
/// OpenGL context of at least <see cref="LeastVersion"/>. Without them the native library ends the
/// process inside its window set-up.
/// </summary>
internal static class DisplayCheck
{
    public static readonly Version LeastVersion = new(3, 3);

    /// <summary>
    /// Before the window is opened. On Windows the system is asked for a window and an OpenGL context the
    /// same way the window library will ask. On Linux and the BSDs a window needs an X11 or Wayland display; an X11
    /// one is asked for its OpenGL context first, and its connection is returned still open: dispose of it
    /// once the window is open, not before (see <see cref="XConnection"/>). Null when nothing was connected.
    /// Throws <see cref="WindowUnavailableException"/>.
    /// </summary>
    public static IDisposable? BeforeOpening(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
        {
            if (WglProbe.Problem(LeastVersion) is { } windowsProblem) throw new WindowUnavailableException(windowsProblem);
            return null;
        }
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            if (string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
                throw new WindowUnavailableException("there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set)");
            return null;
        }
        if (GlxProbe.Problem(display, LeastVersion, out var connection) is { } problem) throw new WindowUnavailableException(problem);
        return connection;
    }

    /// <summary>After opening: a window library that gave up without ending the process leaves no window.</summary>
    public static void AfterOpening()
    {
        if (!RL.IsWindowReady()) throw new WindowUnavailableException($"the window could not be opened (no usable display or no OpenGL {LeastVersion} driver)");
    }
}
