namespace Merla.Platform.Raylib.Host;

/// <summary>
/// How fast the window draws. A scene that measures frame times draws as fast as the game asks (its
/// meter's target, else flat out) and never waits for the display. Everywhere else a frame the display
/// cannot show only costs power, so frames are capped at its refresh rate, or at 60 Hz when the system
/// does not tell; vertical sync, where the user chose it, paces them where the driver honours it, and
/// the cap holds where it does not.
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
}
