namespace Merla.Game.Benchmark;

/// <summary>
/// Turns a test's sampled frames into the few points a graph can show: each point is the longest
/// frame of its share of the frames, in milliseconds, so a single slow frame still shows as a spike.
/// Writes into the caller's array and allocates nothing.
/// </summary>
public static class FrameTimeGraph
{
    /// <summary>Fills <paramref name="points"/> from <paramref name="seconds"/>; returns how many points it wrote (fewer when there are fewer frames).</summary>
    public static int Reduce(ReadOnlySpan<float> seconds, Span<float> points)
    {
        int count = Math.Min(points.Length, seconds.Length);
        for (int p = 0; p < count; p++)
        {
            int from = (int)((long)p * seconds.Length / count);
            int to = (int)((long)(p + 1) * seconds.Length / count);
            float longest = 0f;
            for (int i = from; i < to; i++) longest = MathF.Max(longest, seconds[i]);
            points[p] = longest * 1000f;
        }
        return count;
    }

    /// <summary>The points the run record keeps for a test's graph: the report's points, to the microsecond.</summary>
    public static float[] Series(ReadOnlySpan<float> seconds)
    {
        var points = new float[Math.Min(FrameTimeSeries.MaxPoints, seconds.Length)];
        Reduce(seconds, points);
        for (int i = 0; i < points.Length; i++) points[i] = MathF.Round(points[i], 3);
        return points;
    }
}
