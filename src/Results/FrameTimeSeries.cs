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

    /// <summary>A round top for a graph whose highest point is <paramref name="milliseconds"/>: 1, 2 or 5 times a power of ten, at least 1 ms.</summary>
    public static float NiceTop(float milliseconds) =>
        !float.IsFinite(milliseconds) || milliseconds <= 1f ? 1f : NiceAtLeast(milliseconds);

    /// <summary>The smallest of 1, 2 or 5 times a power of ten that is at least <paramref name="value"/> (above 0).</summary>
    public static float NiceAtLeast(float value)
    {
        float power = MathF.Pow(10f, MathF.Floor(MathF.Log10(value)));
        foreach (float step in (ReadOnlySpan<float>)[1f, 2f, 5f])
            if (value <= step * power) return step * power;
        return 10f * power;
    }
}
