/*
 * Checks RunPlausibility.Check from both sides: recorded window runs must give no faults, and
 * copies of them with a changed figure must give a fault under the expected field's path. First
 * changes the first test of a run and passes the result through WindowRuns.Rescored, so that a
 * case is about the changed figure and not about a stale score. The checks run in memory and need
 * no database.
 */
namespace Merla.Leaderboards.Server.Tests;

/// <summary>The rules every ranked run must pass: real window runs pass, and each impossible figure is refused by name.</summary>
public sealed class RunPlausibilityTests
{
    [Theory]
    [MemberData(nameof(WindowRuns.Names), MemberType = typeof(WindowRuns))]
    public void A_real_window_run_passes_every_rule(string name)
    {
        var run = WindowRuns.Load(name);

        Assert.Empty(RunPlausibility.Check(run));
        // Guards the samples themselves: a recording with a missing or frameless test would prove
        // little by passing.
        Assert.True(run.Tests.Count == 3 && run.Tests.All(t => t.Frames > 0));
    }

    /// <summary>
    /// Loaded again at each use; the cases below change copies made by with expressions.
    /// </summary>
    private static RunRecord Real => WindowRuns.Load("real-clock-160x90");

    private static RunRecord Fixed => WindowRuns.Load("fixed-frames-160x90");

    /// <summary>Test 1 of the real-clock run, changed.</summary>
    private static RunRecord First(RunRecord run, Func<RunTestRecord, RunTestRecord> change) =>
        WindowRuns.Rescored(run with { Tests = [change(run.Tests[0]), .. run.Tests.Skip(1)] });

    /// <summary>
    /// Some cases rest on arithmetic with the figures below. 24,000 frames in 46.2 s are 519 fps,
    /// above the 500 that the maximum may reach. 2917 * 2 frames in 46.2 s are 126 fps, above the
    /// average of 55. A minimum of 60 over 60 s needs 3600 frames, more than 2917. A 99th
    /// percentile of 5 ms means 200 fps, above the maximum of 183, and 150 ms means 6.7 fps, below
    /// the minimum of 10. Giving the first test number 2 makes the second one the repeat, so the
    /// fault is at tests[1].
    /// </summary>
    public static TheoryData<string, RunRecord, string> Forgeries() => new()
    {
        // 183 max, 73 avg, 10 min fps; 2917 frames in 46.2 s; 99th percentile 36.5 ms.
        { "every frame rate 5000", First(Real, t => t with { MaxFps = 5000, AvgFps = 5000, Frames = 231_000 }), "data.tests[0].maxFps" },
        { "max above the meter's target", First(Real, t => t with { MaxFps = 501 }), "data.tests[0].maxFps" },
        { "frames over seconds above the target", First(Real, t => t with { MaxFps = 500, AvgFps = 500, MinFps = 60, Frames = 24_000, P99FrameMs = 2.0 }), "data.tests[0].frames" },
        { "one per cent low above the target", First(Real, t => t with { OnePercentLowFps = 700 }), "data.tests[0].onePercentLowFps" },
        { "min above its starting 60", First(Real, t => t with { MinFps = 61 }), "data.tests[0].minFps" },
        { "max below the average", First(Real, t => t with { MaxFps = 70 }), "data.tests[0].avgFps" },
        { "average below the minimum without a frame over a second", First(Real, t => t with { AvgFps = 9 }), "data.tests[0].avgFps" },
        { "average below frames over seconds", First(Real, t => t with { AvgFps = 55, Frames = 2917 * 2, P99FrameMs = 20 }), "data.tests[0].avgFps" },
        { "minimum raised to 60", First(Real, t => t with { MinFps = 60 }), "data.tests[0].p99FrameMs" },
        { "fewer frames than seconds times the minimum", First(Real, t => t with { MinFps = 60, P99FrameMs = 16, Seconds = 60 }), "data.tests[0].frames" },
        { "99th percentile faster than the maximum allows", First(Real, t => t with { P99FrameMs = 5.0 }), "data.tests[0].p99FrameMs" },
        { "99th percentile slower than the minimum allows", First(Real, t => t with { P99FrameMs = 150 }), "data.tests[0].p99FrameMs" },
        { "shorter than the battle on the real clock", First(Real, t => t with { Frames = 400, Seconds = 6.0, P99FrameMs = 20 }), "data.tests[0].seconds" },
        { "fewer frames than the battle on fixed frames", First(Fixed, t => t with { Frames = 300, Seconds = 4.0 }), "data.tests[0].frames" },
        { "long frames that are not over a second", First(Real, t => t with { LongFrames = 3, LongFrameSeconds = 2.5 }), "data.tests[0].longFrames" },
        { "no frames", First(Real, t => t with { Frames = 0 }), "data.tests[0].frames" },
        { "negative seconds", First(Real, t => t with { Seconds = -46 }), "data.tests[0].frames" },
        { "test 4", First(Real, t => t with { Test = 4 }), "data.tests[0].test" },
        { "a test twice", First(Real, t => t with { Test = 2 }), "data.tests[1].test" },
        { "no renderer", Real with { Graphics = null! }, "data.graphics.renderer" },
        { "blank renderer", Real with { Graphics = Real.Graphics with { Renderer = " " } }, "data.graphics.renderer" },
        { "no render size", Real with { RenderSize = null }, "data.renderSize" },
        { "render size not WxH", Real with { RenderSize = "big" }, "data.renderSize" },
        { "no machine", Real with { Machine = null! }, "data.machine" },
        { "no tests", Real with { Tests = null! }, "data.tests" },
        { "empty tests", Real with { Tests = [] }, "data.tests" },
        { "a null test", Real with { Tests = [null!, .. Real.Tests.Skip(1)] }, "data.tests[0]" },
        { "score not from the figures", Real with { Score = Real.Score + 10 }, "data.tests" },
        { "headless", Real with { Mode = RunRecord.HeadlessMode }, "data.mode" },
        { "unknown clock", Real with { Clock = "sundial" }, "data.clock" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void An_impossible_run_is_refused_naming_the_rule(string @case, RunRecord run, string field)
    {
        var faults = RunPlausibility.Check(run);

        // One forgery may break several rules, so the expected field has to be among the faults,
        // not alone. The message lists what was found instead.
        Assert.True(faults.ContainsKey(field), $"{@case}: {string.Join("; ", faults.Select(f => $"{f.Key}: {f.Value}"))}");
    }

    [Fact]
    public void A_run_with_frames_over_a_second_may_average_below_its_minimum()
    {
        // 50 fps frames and one of 1.5 s, sampled 50 and 0: the average 25 is below the minimum 50.
        var run = First(Real, t => t with
        {
            MaxFps = 50, AvgFps = 25, MinFps = 50, Frames = 2, LongFrames = 1, Seconds = 7.52, LongFrameSeconds = 7.5, P99FrameMs = 7500, OnePercentLowFps = 0.13,
        });

        // The figures agree with one another: a 20 ms frame and one of 7.5 s fill 7.52 s, and 1000
        // / 7500 ms gives the 0.13 fps low.
        Assert.Empty(RunPlausibility.Check(run));
        // With the long frame no longer declared, nothing accounts for an average below the
        // minimum.
        Assert.NotEmpty(RunPlausibility.Check(First(run, t => t with { LongFrames = 0, LongFrameSeconds = 0 })));
    }
}
