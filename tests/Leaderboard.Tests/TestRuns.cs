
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
        var tests = Enumerable.Range(1, 3).Select(no => new RunTestRecord
        {
            Test = no, Scene = "AutoTest" + no, Preset = "High", MaxFps = max, AvgFps = avg, MinFps = min, Score = RunRecord.TestScore(max, avg, min),
            Frames = Math.Max(1, avg) * 20, Seconds = 20, P99FrameMs = 1000.0 / Math.Max(1, avg),
        }).ToArray();
        return new RunRecord
        {
            RunId = runId ?? Guid.NewGuid().ToString(), Mode = mode, Clock = clock, AppVersion = "1.0.0+test", Date = "2026-12-22T21:30:15+00:00",
            RenderSize = size, Graphics = new RunGraphics(renderer, "Mesa", "4.5"), Machine = new RunMachine("desk", "Desk 1", "CPU", 8, 16000, "Linux"),
            Tests = tests, Score = RunRecord.Average(tests.Select(t => t.Score)), AverageFps = avg,
        };
    }

    /// <summary>The leaderboard record of a run, as the benchmark submits it.</summary>
    public static LeaderboardRecord Record(RunRecord run, string name = "Desk 1", long timestamp = -1) =>
        new(name, name, run.Score, timestamp, run.ToJson()) { RunId = run.RunId };

    public static LeaderboardRecord Record(string name, long score, long timestamp = -1) => new(name, name, score, timestamp, null);
}
