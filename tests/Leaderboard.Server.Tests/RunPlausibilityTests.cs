/*
 * Feeds recorded runs, whole or with figures altered, to RunPlausibility.Check and looks at the
 * faults it returns, keyed by the path of the refused field. Untouched recordings must give no
 * faults; the altered ones come from two tables, Contradictions for figures that disagree with one
 * another and Forgeries for figures that break a limit or are missing. Rows that alter the first
 * test mostly go through First, which passes the changed run to WindowRuns.Rescored so that the
 * altered figure, not an outdated score, is what gets refused. The recordings are loaded anew at
 * each use and changed with record copies, so rows do not affect one another.
 */
namespace Merla.Leaderboards.Server.Tests;

/// <summary>The rules every ranked run must pass: real window runs pass, and each impossible figure is refused by name.</summary>
public sealed class RunPlausibilityTests
{
    /// <summary>
    /// One case per recording that WindowRuns.Names lists, so a recording added there is checked
    /// without a change here.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowRuns.Names), MemberType = typeof(WindowRuns))]
    public void A_real_window_run_passes_every_rule(string name)
    {
        var run = WindowRuns.Load(name);

        Assert.Empty(RunPlausibility.Check(run));
        // Guards the recording itself: a run with no tests or no frames would make a poor proof
        // that the rules accept real figures.
        Assert.True(run.Tests.Count == 3 && run.Tests.All(t => t.Frames > 0));
    }

    /// <summary>
    /// The base for most forgeries. The property calls Load at each access, so two uses in one row
    /// get their own load of the same recording.
    /// </summary>
    private static RunRecord Real => WindowRuns.Load("real-clock-160x90");

    /// <summary>
    /// A recording on fixed frames instead of the real clock. The minimum length of a battle is
    /// judged by frames here and by seconds on the real clock, so that forgery needs this base.
    /// </summary>
    private static RunRecord Fixed => WindowRuns.Load("fixed-frames-160x90");

    /// <summary>A real run that carries each test's graph and frames per second (test 1: 189 max, 96 avg, 16 min; 3877 frames in 46.2 s; 3 stalls).</summary>
    private static RunRecord Graphed => WindowRuns.Load("real-clock-160x90-graphed");

    /// <summary>
    /// Spreads the first test's graph into a new array, which the rows then slice, halve or patch.
    /// Only a recording with a graph will do, since the null check is waived.
    /// </summary>
    private static float[] Points(RunRecord run) => [.. run.Tests[0].FrameTimesMs!];

    /// <summary>Figures that follow from others, each changed alone: the record then disagrees with itself.</summary>
    public static TheoryData<string, RunRecord, string> Contradictions() => new()
    {
        { "the run's AVG FPS not its tests'", Graphed with { AverageFps = Graphed.AverageFps + 1 }, "data.averageFps" },
        { "the run's frames per second not its tests'", Graphed with { FramesPerSecond = Graphed.FramesPerSecond + 0.5 }, "data.framesPerSecond" },
        { "a test's score not its rates'", Graphed with { Tests = [Graphed.Tests[0] with { Score = 3020 }, .. Graphed.Tests.Skip(1)] }, "data.tests[0].score" },
        { "a test's frames per second not frames over seconds", First(Graphed, t => t with { FramesPerSecond = 90 }), "data.tests[0].framesPerSecond" },
        { "a mean frame time not seconds over frames", First(Graphed, t => t with { MeanFrameMs = 10 }), "data.tests[0].meanFrameMs" },
        { "percentiles out of order", First(Graphed, t => t with { P95FrameMs = 40 }), "data.tests[0].p95FrameMs" },
        { "a graph of fewer points than its frames make", First(Graphed, t => t with { FrameTimesMs = Points(Graphed)[..200] }), "data.tests[0].frameTimesMs" },
        { "a graph that takes half the seconds", First(Graphed, t => t with { FrameTimesMs = Points(Graphed).Select(p => p / 2).ToArray() }), "data.tests[0].frameTimesMs" },
        { "a graph with a frame slower than minFps allows", First(Graphed, t => t with { FrameTimesMs = [.. Points(Graphed)[..^1], 70f] }), "data.tests[0].frameTimesMs" },
        { "a graph with a frame faster than maxFps allows", First(Graphed, t => t with { FrameTimesMs = [4f, .. Points(Graphed)[1..]] }), "data.tests[0].frameTimesMs" },
        { "a graph without a frame over a second it counts", First(Graphed, t => t with { LongFrames = 1, LongFrameSeconds = 1.5 }), "data.tests[0].frameTimesMs" },
        // With 16 frames a point, only a percentile far off shows: more points above it than frames may be.
        { "a 95th percentile the graph's frames contradict", First(Graphed, t => t with { P95FrameMs = 10 }), "data.tests[0].p95FrameMs" },
        { "a 99th percentile slower than every frame", First(Graphed, t => t with { P99FrameMs = 60, FrameTimesMs = Points(Graphed).Select(p => Math.Min(p, 40f)).ToArray() }), "data.tests[0].p99FrameMs" },
        { "stalls in a flat graph", First(Graphed, t => t with { FrameTimesMs = Enumerable.Repeat(11.928f, 240).ToArray(), MinFps = 60, P95FrameMs = 11.9, P99FrameMs = 11.9, MedianFrameMs = 11.9 }), "data.tests[0].stalls" },
    };

    /// <summary>
    /// The control for Contradictions: because the unchanged recording gives no fault, a fault in a
    /// row comes from the figure that row changed.
    /// </summary>
    [Fact]
    public void The_real_graphed_run_agrees_with_itself() => Assert.Empty(RunPlausibility.Check(Graphed));

    /// <summary>
    /// The limits on the graph follow from the recorded rates: at 16 min fps a frame takes at most
    /// 1000 / 16 = 62.5 ms, so a point of 70 is refused, and at 189 max fps at least 1000 / 189 =
    /// 5.3 ms, so a point of 4 is refused. The flat graph repeats 11.928 ms, about 46.2 s over 3877
    /// frames, so its total time still fits and the 3 recorded stalls are what contradicts it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Contradictions))]
    public void A_record_that_disagrees_with_itself_is_refused_naming_the_figure(string @case, RunRecord run, string field)
    {
        var faults = RunPlausibility.Check(run);

        // Asks only that the expected field is among the faults, because one changed figure can
        // break several rules at once. The message lists the faults that were found, which shows
        // whether another rule caught the run instead.
        Assert.True(faults.ContainsKey(field), $"{@case}: {string.Join("; ", faults.Select(f => $"{f.Key}: {f.Value}"))}");
    }

    /// <summary>Test 1 of the real-clock run, changed.</summary>
    private static RunRecord First(RunRecord run, Func<RunTestRecord, RunTestRecord> change) =>
        WindowRuns.Rescored(run with { Tests = [change(run.Tests[0]), .. run.Tests.Skip(1)] });

    /// <summary>
    /// Rows often change several figures together so that the run stays consistent up to the rule
    /// under test. With 5000 fps, 231,000 frames over 46.2 s is again 5000 a second, leaving the
    /// target as the broken limit; 24,000 frames make 519 a second, above 500. A 99th percentile
    /// must lie between 1000 / 183 = 5.5 ms and 1000 / 10 = 100 ms, so 5.0 and 150 are refused.
    /// Raising the minimum to 60 lowers the upper bound to 16.7 ms, which the recorded 36.5 ms
    /// exceeds.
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

    /// <summary>
    /// The expected field is not always the one changed: renaming the first test to 2 is reported
    /// at data.tests[1].test, where the number comes up the second time. The score row skips First,
    /// since rescoring is meant to bring scores back in line with the figures.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forgeries))]
    public void An_impossible_run_is_refused_naming_the_rule(string @case, RunRecord run, string field)
    {
        var faults = RunPlausibility.Check(run);

        Assert.True(faults.ContainsKey(field), $"{@case}: {string.Join("; ", faults.Select(f => $"{f.Key}: {f.Value}"))}");
    }

    /// <summary>
    /// The exception to the rule that an average is at least the minimum. The figures are built to
    /// agree: 0.02 s and 7.5 s make 7.52 s, the mean of two frames is 3760 ms, and 1 / 7.5 gives
    /// the one per cent low of 0.13.
    /// </summary>
    [Fact]
    public void A_run_with_frames_over_a_second_may_average_below_its_minimum()
    {
        // 50 fps frames and one of 1.5 s, sampled 50 and 0: the average 25 is below the minimum 50.
        var run = First(Real, t => t with
        {
            MaxFps = 50, AvgFps = 25, MinFps = 50, Frames = 2, LongFrames = 1, Seconds = 7.52, LongFrameSeconds = 7.5, P99FrameMs = 7500, OnePercentLowFps = 0.13,
            MeanFrameMs = 3760, Stalls = 0, FramesPerSecond = 0,
        });

        Assert.Empty(RunPlausibility.Check(run));
        // The same figures without the long frame lose the exception, so the run must be refused.
        // The assertion leaves open which rule does it, as 7.52 s for two frames breaks more than
        // the average.
        Assert.NotEmpty(RunPlausibility.Check(First(run, t => t with { LongFrames = 0, LongFrameSeconds = 0 })));
    }
}
