namespace Merla.Game.Benchmark;

/// <summary>
/// How steady repeated measurements are: the stability of a looped test (its worst loop's frame
/// rate against its best) and the spread of repeated runs ((max - min) / median).
/// </summary>
public static class Repeatability
{
    /// <summary>A looped test passes when its worst loop keeps this share of its best loop's frame rate.</summary>
    public const double PassingStabilityPercent = 97;

    /// <summary>Worst over best, in percent; null when there is nothing to compare (fewer than two loops, or a best of 0).</summary>
    public static double? StabilityPercent(IReadOnlyCollection<double> averageFrameRates)
    {
        if (averageFrameRates.Count < 2) return null;
        double best = averageFrameRates.Max();
        return best > 0 ? averageFrameRates.Min() / best * 100 : null;
    }

    /// <summary>The verdict on a stability; null when the stability was not measured.</summary>
    public static bool? Passes(double? stabilityPercent) => stabilityPercent is { } s ? s >= PassingStabilityPercent : null;

    /// <summary>The middle value; the mean of the two middle ones for an even count; 0 when empty.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return 0;
        int middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    /// <summary>(max - min) / median, in percent; 0 for identical values; null for fewer than two values or a median of 0 or less.</summary>
    public static double? SpreadPercent(IReadOnlyCollection<double> values)
    {
        if (values.Count < 2) return null;
        double median = Median(values);
        double range = values.Max() - values.Min();
        if (range == 0) return 0;
        return median > 0 ? range / median * 100 : null;
    }

    /// <summary>The index of the median of <paramref name="values"/>, the lower middle one for an even count.</summary>
    public static int MedianIndex(IReadOnlyList<double> values)
    {
        if (values.Count == 0) throw new ArgumentException("No values.", nameof(values));
        var order = Enumerable.Range(0, values.Count).OrderBy(i => values[i]).ThenBy(i => i).ToArray();
        return order[(order.Length - 1) / 2];
    }
}
