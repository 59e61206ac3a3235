using System.Globalization;

namespace Merla.Contracts;

/// <summary>
/// Whether a run's figures agree with each other, as the meter makes them: the run's AVG FPS and frames per
/// second from its tests', each test's score from its rates, its frames per second and mean frame time from
/// its frames and seconds, and its 240-point graph against its frames, seconds, percentiles, slowest and
/// fastest rates, long frames and stalls. A graph point is the longest frame of its share of the frames
/// (<see cref="FrameTimeSeries"/>), so a point bounds its frames from above and stands for at least one of
/// them; every bound allows for the record's rounding and for percentiles being histogram means (0.5 %).
/// Records of builds from before the graph and the frames per second were kept have neither: those figures
/// are then not checked (<see cref="HasGraphs"/> says so), never guessed.
/// </summary>
public static class RunConsistency
{
    private const double MillisecondsRounding = 5e-4;
    private const double RateRounding = 0.005;
    private const double FloatError = 1e-6;

    /// <summary>How far a percentile (the mean of its histogram bucket) may lie below the longest frame of its bucket.</summary>
    private const double BucketWidth = 1.005;

    /// <summary>The meter's stall: a frame longer than this many times the running median.</summary>
    public const double StallFactor = 4;

    public static void CheckRun(RunRecord run, string field, IDictionary<string, string> faults)
    {
        int average = RunRecord.Average(run.Tests.Select(t => t.AvgFps));
        if (run.AverageFps != average) faults.TryAdd(field + ".averageFps", $"AVG FPS {run.AverageFps} differs from its tests' average of {average}");
        double rate = RunRecord.FramesOverSeconds(run.Tests);
        if (run.FramesPerSecond != 0 && Math.Abs(run.FramesPerSecond - rate) > 2 * RateRounding + FloatError)
            faults.TryAdd(field + ".framesPerSecond", Invariant($"{run.FramesPerSecond:0.00} differs from its tests' frames over seconds ({rate:0.00})"));
    }

    /// <summary>One test whose frames, seconds and rates are already known to be positive and within the meter's range.</summary>
    public static void CheckTest(RunTestRecord test, string prefix, IDictionary<string, string> faults)
    {
        void Fault(string name, string reason) => faults.TryAdd($"{prefix}.{name}", reason);
        int score = RunRecord.TestScore(test.MaxFps, test.AvgFps, test.MinFps);
        if (test.Score != score) Fault("score", $"{test.Score} is not (maxFps + avgFps + minFps) x 10 = {score}");
        double rate = RunRecord.FramesOverSeconds(test.Frames, test.Seconds);
        if (test.FramesPerSecond != 0 && Math.Abs(test.FramesPerSecond - rate) > 2 * RateRounding + FloatError) Fault("framesPerSecond", Invariant($"{test.FramesPerSecond:0.00} is not frames over seconds ({rate:0.00})"));
        double meanMs = test.Seconds * 1000.0 / test.Frames;
        if (Math.Abs(test.MeanFrameMs - meanMs) > 1e-5 + meanMs * FloatError) Fault("meanFrameMs", Invariant($"{test.MeanFrameMs} is not seconds over frames ({meanMs:0.000} ms)"));
        if (test.MedianFrameMs > test.P95FrameMs + MillisecondsRounding || test.P95FrameMs > test.P99FrameMs + MillisecondsRounding)
            Fault("p95FrameMs", "the median, 95th and 99th percentiles are not in order");
        if (test.Stalls < 0 || test.Stalls >= test.Frames) Fault("stalls", "is not a count of the test's frames after its first");
        if (test.FrameTimesMs is { } points) CheckGraph(test, points, Fault);
    }

    /// <summary>Whether every test carries its graph, so the graph's checks were made.</summary>
    public static bool HasGraphs(RunRecord run) => run.HasReadableTests && run.Tests.Count > 0 && run.Tests.All(t => t.FrameTimesMs is not null);

    private static void CheckGraph(RunTestRecord test, IReadOnlyList<float> points, Action<string, string> fault)
    {
        const string graph = "frameTimesMs";
        long frames = test.Frames;
        int expected = (int)Math.Min(FrameTimeSeries.MaxPoints, frames);
        if (points.Count != expected)
        {
            fault(graph, $"has {points.Count} points where {frames} frames make {expected}");
            return;
        }
        double longest = 0, shortest = double.MaxValue, sum = 0, weighted = 0;
        int overOneSecond = 0;
        for (int p = 0; p < points.Count; p++)
        {
            double point = points[p];
            longest = Math.Max(longest, point);
            shortest = Math.Min(shortest, point);
            sum += point;
            weighted += Share(p, points.Count, frames) * point;
            if (point > 1000.0 + Tolerance(point)) overOneSecond++;
        }
        double totalMs = test.Seconds * 1000.0;
        // Every frame is at most its point, and every point is one of its frames.
        if (weighted < totalMs - Tolerance(totalMs) * frames || sum > totalMs + Tolerance(totalMs) * points.Count)
            fault(graph, Invariant($"does not add up to the test's {test.Seconds:0.###} s"));
        if (test.LongFrames == 0 ? overOneSecond > 0 : longest < 1000.0 - Tolerance(1000.0) || overOneSecond > test.LongFrames)
            fault(graph, $"does not show the test's {test.LongFrames} frames over a second");
        // The slowest frame under a second sampled minFps (1 / its seconds, truncated), unless minFps is still the
        // meter's starting minimum; the fastest sampled maxFps.
        if (test.MinFps is > 0 and < WindowScoreLimit.MinimumCeiling && test.LongFrames == 0 && longest < 1000.0 / (test.MinFps + 1) - Tolerance(longest))
            fault(graph, $"has no frame as slow as minFps {test.MinFps} says");
        if (test.MinFps > 0 && test.LongFrames == 0 && longest > 1000.0 / test.MinFps + Tolerance(longest))
            fault(graph, $"has a frame slower than minFps {test.MinFps} allows");
        if (test.MaxFps > 0 && shortest < 1000.0 / (test.MaxFps + 1) - Tolerance(shortest))
            fault(graph, $"has a frame faster than maxFps {test.MaxFps} allows");
        CheckPercentile(test.MedianFrameMs, 50, "medianFrameMs");
        CheckPercentile(test.P95FrameMs, 95, "p95FrameMs");
        CheckPercentile(test.P99FrameMs, 99, "p99FrameMs");
        // A stall is over four times a running median, which is at least the fastest frame.
        if (test.Stalls > 0 && test.MaxFps > 0 && longest <= StallFactor * 1000.0 / (test.MaxFps + 1) - Tolerance(longest))
            fault("stalls", Invariant($"{test.Stalls} stalls, but no frame is over {StallFactor:0} times the fastest one"));

        // A percentile is no slower than the longest frame, and only the frames above it can be in the points above it.
        void CheckPercentile(double value, double percent, string name)
        {
            if (value > longest * BucketWidth + Tolerance(value)) fault(name, Invariant($"{value} ms is slower than the graph's longest frame ({longest} ms)"));
            long above = frames - Math.Max(1, (long)Math.Ceiling(frames * percent / 100.0));
            int pointsAbove = points.Count(point => point > value * BucketWidth + Tolerance(point));
            if (pointsAbove > above) fault(name, Invariant($"{value} ms leaves {above} frames slower, but the graph shows {pointsAbove}"));
        }
    }

    /// <summary>How many frames point <paramref name="p"/> of <paramref name="count"/> stands for, as the graph is made.</summary>
    private static long Share(int p, int count, long frames) => (p + 1L) * frames / count - (long)p * frames / count;

    /// <summary>A point's rounding to the microsecond and its single-precision float.</summary>
    private static double Tolerance(double milliseconds) => MillisecondsRounding + Math.Abs(milliseconds) * FloatError;

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
