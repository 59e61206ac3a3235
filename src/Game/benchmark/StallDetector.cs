namespace Merla.Game.Benchmark;

/// <summary>
/// Finds stalls: frames longer than <see cref="Factor"/> times the running median of the frames
/// measured before them. The median is read from the test's own histogram, on every frame of the
/// first <see cref="RefreshFrames"/> and then every <see cref="RefreshFrames"/> frames, so the check
/// costs a comparison per frame and a walk over the buckets now and then, and allocates nothing.
/// </summary>
public sealed class StallDetector
{
    public const double Factor = 4;
    public const int RefreshFrames = 32;

    private double _medianMs;

    /// <summary>Stalls found so far.</summary>
    public int Count { get; private set; }

    /// <summary>Whether a frame of <paramref name="seconds"/> is a stall against the frames in <paramref name="earlier"/> (which must not hold it yet).</summary>
    public bool Check(float seconds, FrameTimeHistogram earlier)
    {
        if (earlier.Count <= RefreshFrames || earlier.Count % RefreshFrames == 0) _medianMs = earlier.Percentile(50);
        bool stall = _medianMs > 0 && seconds * 1000.0 > Factor * _medianMs;
        if (stall) Count++;
        return stall;
    }
}
