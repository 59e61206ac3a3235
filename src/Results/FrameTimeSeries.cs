namespace Merla.Contracts;

/// <summary>
/// A test's frame-time graph as the run record carries it: at most <see cref="MaxPoints"/> points, each
/// the longest frame of its share of the test's frames in milliseconds. The report draws these points
/// and the results page draws the same ones, so a record stays a few KB however long the test ran.
/// </summary>
public static class FrameTimeSeries
{
    public const int MaxPoints = 240;

    /// <summary>The longest frame a point may show: the meter's own range ends at ten seconds.</summary>
    public const float MaxMilliseconds = 10_000f;

    /// <summary>Why <paramref name="points"/> cannot be a measured graph, or null when it can (no graph at all is allowed).</summary>
    public static string? Problem(IReadOnlyList<float>? points)
    {
        if (points is null) return null;
        if (points.Count > MaxPoints) return $"has {points.Count} points, more than {MaxPoints}";
        for (int i = 0; i < points.Count; i++)
        {
            float point = points[i];
            if (!float.IsFinite(point) || point <= 0f || point > MaxMilliseconds)
                return $"point {i} is not a frame time from 0 to {MaxMilliseconds:0} ms";
        }
        return null;
    }
}
