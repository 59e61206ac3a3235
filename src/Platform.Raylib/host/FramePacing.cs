using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Host;

/// <summary>
/// How fast the window draws. A scene that measures frame times draws as fast as the game asks (its
/// meter's target, else flat out) and never waits for the display. Everywhere else a frame the display
/// cannot show only costs power, so frames are capped at its refresh rate, or at 60 Hz when the system
/// does not tell; vertical sync, where the user chose it, paces them where the driver honours it, and
/// the cap holds where it does not. A frame that would show the picture already on screen is not
/// drawn: the window waits out the rest of the frame's time and takes the input that came meanwhile.
/// </summary>
public static class FramePacing
{
    /// <summary>The rate assumed for a display whose refresh rate the system does not tell.</summary>
    public const int UnknownRefreshRate = 60;

    /// <summary>
    /// Frames per second to aim for; 0 for no limit. <paramref name="gameTarget"/> is the game's own
    /// (-1 for none); <paramref name="uncapped"/> draws every scene as a measured one.
    /// </summary>
    public static int TargetFrameRate(bool framesMeasured, int gameTarget, int refreshRate, bool uncapped = false)
    {
        int asked = Math.Max(0, gameTarget);
        if (framesMeasured || uncapped) return asked;
        int display = refreshRate > 0 ? refreshRate : UnknownRefreshRate;
        return asked > 0 ? Math.Min(asked, display) : display;
    }

    /// <summary>Seconds left to wait after an undrawn frame that ended <paramref name="sinceEnded"/> seconds ago, at <paramref name="target"/> frames a second (0: the unknown display's rate).</summary>
    public static double IdleSeconds(double sinceEnded, int target) =>
        Math.Max(0.0, 1.0 / (target > 0 ? target : UnknownRefreshRate) - sinceEnded);

    /// <summary>
    /// After a frame left undrawn: sleeps out the frame's time, then takes the window's events. A plain
    /// sleep: raylib's own wait spins through the end of each wait for precision an undrawn frame does not need.
    /// </summary>
    public static void Idle(double sinceEnded, int target)
    {
        double wait = IdleSeconds(sinceEnded, target);
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        RL.PollInputEvents();
    }
}
