namespace Merla.Game.Benchmark;

/// <summary>
/// Whether a test's frame rate measures a cap rather than the machine: held at the display's refresh
/// rate (vsync, a driver's cap) or at the meter's own target frame rate.
/// </summary>
public static class FrameRateCap
{
    /// <summary>
    /// Both the average and the typical (median) frame must sit at the rate, within 3 % (at least 2 fps);
    /// single fast frames are clock jitter.
    /// </summary>
    public static bool IsPinned(int avgFps, double medianFrameMs, int rate)
    {
        if (rate <= 0 || medianFrameMs <= 0) return false;
        double tolerance = Math.Max(2, rate * 0.03);
        return Math.Abs(avgFps - rate) <= tolerance && Math.Abs(1000 / medianFrameMs - rate) <= tolerance;
    }

    /// <summary>Pinned at the refresh rate or at the target frame rate (either 0 or less when unknown or uncapped).</summary>
    public static bool IsCapped(int avgFps, double medianFrameMs, int refreshRate, int targetFrameRate) =>
        IsPinned(avgFps, medianFrameMs, refreshRate) || IsPinned(avgFps, medianFrameMs, targetFrameRate);
}
