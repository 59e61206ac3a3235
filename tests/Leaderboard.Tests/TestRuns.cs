
namespace Merla.Leaderboards.Tests;

/// <summary>Benchmark runs whose scores follow from their tests, and the records that carry them.</summary>
public static class TestRuns
{
    public static readonly DateTime Now = new(2026, 12, 22, 21, 30, 15, 750, DateTimeKind.Utc);

    /// <summary>Whole seconds since 0001-01-01 UTC for <see cref="Now"/>.</summary>
    public static readonly long NowSeconds = Now.Ticks / TimeSpan.TicksPerSecond;

    /// <summary>A window run of three equal tests scoring (max + avg + min) * 10, twenty seconds each at avg frames a second.</summary>
    public static RunRecord Run(int max = 60, int avg = 30, int min = 10, string renderer = "llvmpipe", string? size = "1280x720",
        string mode = RunRecord.WindowMode, string clock = RunRecord.RealClock, string? runId = null)
    {
        var tests = Enumerable.Range(1, 3).Select(no => Consistent(new RunTestRecord
        {
            Test = no, Scene = "AutoTest" + no, Preset = "High", MaxFps = max, AvgFps = avg, MinFps = min, Score = RunRecord.TestScore(max, avg, min),
            Frames = Math.Max(1, avg) * 20, Seconds = 20, P99FrameMs = 1000.0 / Math.Max(1, avg),
        })).ToArray();
        return new RunRecord
        {
            RunId = runId ?? Guid.NewGuid().ToString(), Mode = mode, Clock = clock, AppVersion = "1.0.0+test", Date = "2026-12-22T21:30:15+00:00",
            RenderSize = size, Graphics = new RunGraphics(renderer, "Mesa", "4.5"), Machine = new RunMachine("desk", "Desk 1", "CPU", 8, 16000, "Linux"),
            Tests = tests, Score = RunRecord.Average(tests.Select(t => t.Score)), AverageFps = avg, FramesPerSecond = RunRecord.FramesOverSeconds(tests),
        };
    }

    /// <summary>
    /// The test with the figures that follow from its frames and seconds, and a graph that agrees with them:
    /// its points at the mean frame time (up to 10 % above it where there are three frames a point or more), one
    /// as slow as minFps allows; the median at the mean, the 95th and 99th percentiles within the graph.
    /// </summary>
    public static RunTestRecord Consistent(RunTestRecord test)
    {
        int count = (int)Math.Min(FrameTimeSeries.MaxPoints, test.Frames);
        double totalMs = test.Seconds * 1000.0, meanMs = totalMs / test.Frames;
        bool wobble = test.Frames >= count * 3;
        var points = Enumerable.Range(0, count).Select(i => wobble ? meanMs * (1 + 0.05 * (i % 3)) : meanMs).ToArray();
        if (test.MinFps is > 0 and < WindowScoreLimit.MinimumCeiling)
        {
            points[^1] = Math.Max(points[^1], 1000.0 / (test.MinFps + 0.5));
            // Where every frame is a point, the others make up for the slow one.
            if (count == test.Frames && count > 1) for (int i = 0; i < count - 1; i++) points[i] = (totalMs - points[^1]) / (count - 1);
        }
        double upper = wobble ? meanMs * 1.1 : points.Max();
        return test with
        {
            FramesPerSecond = RunRecord.FramesOverSeconds(test.Frames, test.Seconds), MeanFrameMs = Math.Round(meanMs, 6),
            MedianFrameMs = Math.Round(Math.Min(meanMs, upper), 3), P95FrameMs = Math.Round(Math.Max(test.P95FrameMs, upper), 3),
            P99FrameMs = Math.Clamp(test.P99FrameMs, Math.Round(upper, 3), Math.Round(points.Max(), 3)),
            FrameTimesMs = points.Select(p => (float)Math.Round(p, 3)).ToArray(),
        };
    }

    /// <summary>The leaderboard record of a run, as the benchmark submits it.</summary>
    public static LeaderboardRecord Record(RunRecord run, string name = "Desk 1", long timestamp = -1) =>
        new(name, name, run.Score, timestamp, run.ToJson()) { RunId = run.RunId };

    public static LeaderboardRecord Record(string name, long score, long timestamp = -1) => new(name, name, score, timestamp, null);
}
