/*
 * Checks FrameTimeHistogram against figures computed from the full list of frame times.
 * LogUniformFrames makes the input, Of records it, and the two Exact helpers sort the same frames
 * for the reference values. Frames go in as seconds, while percentiles come out in milliseconds
 * and the one percent low in frames per second. Widely spread input is allowed one percent of
 * error; constant input is held far tighter.
 */
using Merla.Game.Benchmark;

namespace Merla.Game.Tests.Benchmark;

public sealed class FrameTimeHistogramTests
{
    /// <summary>Frame times spread evenly on a log scale from 0.05 ms to 2 s, shuffled, with the exact figures from the sorted list.</summary>
    private static float[] LogUniformFrames(int count, int seed)
    {
        var random = new Random(seed);
        double low = Math.Log(0.00005), high = Math.Log(2.0);
        return [.. Enumerable.Range(0, count).Select(_ => (float)Math.Exp(low + random.NextDouble() * (high - low)))];
    }

    /// <summary>
    /// Uses the nearest rank: the smallest rank covering the percentage, at least 1. For 20,000
    /// frames, 5 percent is rank 1,000, read at index 999.
    /// </summary>
    private static double ExactPercentileMs(float[] frames, double percent)
    {
        var sorted = frames.Select(f => (double)f).Order().ToArray();
        long rank = Math.Max(1, (long)Math.Ceiling(sorted.Length * percent / 100.0));
        return sorted[rank - 1] * 1000.0;
    }

    /// <summary>
    /// Divides the number of slow frames by their total seconds, so long frames weigh by their
    /// duration; averaging each frame's own rate would give a higher figure. 20,000 frames use the
    /// slowest 200, and fewer than 100 still use one.
    /// </summary>
    private static double ExactOnePercentLowFps(float[] frames)
    {
        var slowest = frames.Select(f => (double)f).OrderDescending().Take(Math.Max(1, frames.Length / 100)).ToArray();
        return slowest.Length / slowest.Sum();
    }

    private static FrameTimeHistogram Of(IEnumerable<float> frames)
    {
        var histogram = new FrameTimeHistogram();
        foreach (var frame in frames) histogram.Record(frame);
        return histogram;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Percentiles_and_the_one_percent_low_are_within_one_percent_from_a_twentieth_of_a_millisecond_to_two_seconds(int seed)
    {
        var frames = LogUniformFrames(20_000, seed);
        var histogram = Of(frames);

        foreach (var percent in new[] { 1.0, 5, 25, 50, 75, 95, 99, 99.9, 100 })
        {
            double exact = ExactPercentileMs(frames, percent);
            Assert.InRange(histogram.Percentile(percent), exact * 0.99, exact * 1.01);
        }
        double low = ExactOnePercentLowFps(frames);
        Assert.InRange(histogram.OnePercentLowFps(), low * 0.99, low * 1.01);
        Assert.Equal(frames.Length, histogram.Count);
    }

    [Theory]
    [InlineData(0.00005f)] // a headless frame
    [InlineData(0.0166f)]
    [InlineData(2f)]       // a software-rendered one
    [InlineData(0.0000004f)] // below the range: still counted, still its own figure
    [InlineData(25f)]      // above the range
    public void A_steady_frame_time_is_every_percentile_and_the_one_percent_low(float seconds)
    {
        var histogram = Of(Enumerable.Repeat(seconds, 500));

        // The tolerance is in milliseconds and scales with the input, one part in a million, so
        // 0.0000004 s is checked as strictly as 25 s.
        foreach (var percent in new[] { 0.0, 50, 95, 99, 100 }) Assert.Equal(seconds * 1000.0, histogram.Percentile(percent), seconds * 1e-3);
        Assert.Equal(1 / (double)seconds, histogram.OnePercentLowFps(), 1 / (double)seconds * 1e-5);
    }

    [Fact]
    public void A_single_slow_frame_among_fast_ones_is_the_top_percentile_and_the_one_percent_low()
    {
        // With 1,000 frames, the 99.9th percentile is rank 999, the last fast frame, and only the
        // 100th reaches the slow one.
        var histogram = Of([.. Enumerable.Repeat(0.00005f, 999), 2f]);

        Assert.Equal(0.05, histogram.Percentile(50), 4);
        Assert.Equal(0.05, histogram.Percentile(99.9), 4);
        Assert.Equal(2000, histogram.Percentile(100), 2);
        // The slowest 1 %: the 2 s frame and nine of the fast ones.
        Assert.Equal(10 / (2 + 9 * 0.00005), histogram.OnePercentLowFps(), 3);
    }

    [Fact]
    public void An_empty_histogram_has_zero_figures_and_clearing_empties_it()
    {
        var histogram = Of([0.01f, 0.02f]);
        histogram.Clear();

        Assert.Equal(0, histogram.Count);
        Assert.Equal(0, histogram.Percentile(50));
        Assert.Equal(0, histogram.OnePercentLowFps());
    }
}
