/*
 * Checks what the benchmark report shows and stores, mostly without playing a battle. ReportScene
 * builds the report screen with a controller for test 3 and hands out the controller's session;
 * the tests add measurements made by Measured to that session and then call Fill, which turns them
 * into rows, graphs and warnings. Further tests compare the graphs with the run record built from
 * the same session, check the layout at several window sizes and the wording of where a score
 * went. The last one plays a real battle to see that its figures stay put afterwards.
 */
using Merla.Game.Benchmark;
using Merla.Game.Scenes;
using Merla.Game.Scenes.Benchmark;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Storage;
using Merla.Platform.Raylib.Ui;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Benchmark;

public sealed class BenchmarkReportTests
{
    /// <summary>The report screen of test 3 with its controller, in a scene of its own; the battle is not needed to fill it.</summary>
    private static (GameHost Host, BenchmarkReport Report, BenchmarkSession Session) ReportScene()
    {
        // The caller owns the returned host and must dispose of it. The scene name and testNo both
        // say test 3, and the session is taken from the controller after the load, so it is the
        // one the controller itself holds.
        var host = new GameHost();
        host.Engine.Scenes.Register("AutoTest3", engine =>
        {
            var manager = engine.Scenes.Create("AutoTestManager").AddComponent(new AutoTestManager { testNo = 3 });
            BenchmarkReportScreen.Build(UiKit.Canvas(engine, "Canvas"), manager);
        });
        host.Host.Load("AutoTest3");
        var session = host.Engine.Scenes.FindComponent<AutoTestManager>()!.Session!;
        return (host, host.Engine.Scenes.FindComponent<BenchmarkReport>()!, session);
    }

    /// <summary>
    /// Makes a measurement of equally long frames, with the middle one replaced by the stall if
    /// that is above zero. The frame rate comes from the Seconds in the given figures, not from the
    /// sum of the samples: 2000 frames over 30 seconds give 66.67, although 2000 frames of 0.025 s
    /// would add up to 50 seconds.
    /// </summary>
    private static TestMeasurement Measured(RunTestRecord figures, int frames, float seconds, float stall = 0f)
    {
        var samples = new FrameSamples(frames);
        for (int i = 0; i < frames; i++) samples.Record(i == frames / 2 && stall > 0f ? stall : seconds, FrameFlags.None);
        return new TestMeasurement(figures with { Frames = frames, FramesPerSecond = RunRecord.FramesOverSeconds(frames, figures.Seconds) }, samples);
    }

    [Fact]
    public void Each_test_gets_its_row_and_graph_on_one_scale_and_a_test_not_measured_says_so()
    {
        // The expected texts use a decimal point, so the culture is fixed for the length of the
        // test.
        using var culture = new CultureScope("en-US");
        var (host, report, session) = ReportScene();
        using var _ = host;
        session.Add(Measured(SampleRuns.Test(1, 1130, avg: 40, p99: 31.25, preset: "Medium"), 2000, 0.025f, stall: 0.041f));
        session.Add(Measured(SampleRuns.Test(2, 640, avg: 20, preset: "High"), 100, 0.050f));

        report.Fill(session);

        var first = report.rows[0];
        // The texts are compared in the order preset, figures, missing note. The note must be
        // empty for a measured test.
        Assert.Equal(["Medium", "1130", "40", "66.67", "20", "80", "13.3 fps", "31.3 ms", ""], new[] { first.Preset }.Concat(first.Figures).Append(first.Missing).Select(l => l.Text));
        Assert.Equal("640", report.rows[1].Score.Text);
        // A test not measured says so once across its row, its figure cells empty.
        Assert.All(report.rows[2].Figures, l => Assert.Equal("", l.Text));
        Assert.Equal(BenchmarkReport.NotMeasured + " in this run", report.rows[2].Missing.Text);

        // The 2000 frames of test 1 are reduced to GraphPoints values, the 100 frames of test 2
        // keep one value each, and test 3 has none.
        Assert.Equal([BenchmarkReport.GraphPoints, 100, 0], report.graphs.Select(g => g.Count));
        // The single 41 ms frame among 25 ms frames must survive the reduction; averaging
        // neighbours would flatten it.
        Assert.Equal(41f, report.graphs[0].Values.ToArray().Max(), 3);
        // One shared top of 50 ms lets the graphs be compared by eye. It applies to test 1, which
        // peaks at 41 ms, and even to the empty graph of test 3.
        Assert.All(report.graphs, g => Assert.Equal(50f, g.Top));
        Assert.Equal(["0", "25", "50 ms"], report.graphs[0].ValueTicks.Select(t => t.Text));
        Assert.Equal([30f, 30f, 0f], report.graphs.Select(g => g.Seconds));
        Assert.Equal("0 10 20 30 s", string.Join(' ', report.graphs[0].TimeTicks.Select(t => t.Text)));
        // NaN stands for no median marker. The assertion works because xUnit compares floats with
        // Equals, which treats NaN as equal to itself, unlike the == operator.
        Assert.Equal(float.NaN, report.graphs[2].Marker);
        Assert.StartsWith("median ", report.graphs[0].MarkerText);
        Assert.Equal("Test 1  ·  2000 frames in 30.0 s", report.graphCaptions[0].Text);
        Assert.Equal("Test 3  ·  " + BenchmarkReport.NotMeasured, report.graphCaptions[2].Text);
        Assert.Equal("Medium  /  High", report.presets!.Text);
        // Nothing is drawn headless, so there is no render size to show.
        Assert.StartsWith(BenchmarkReport.NotMeasured, report.renderSize!.Text);
    }

    [Fact]
    public void The_report_warns_of_a_disturbed_test_and_of_a_resize_while_measuring_and_a_quiet_run_of_nothing()
    {
        using var culture = new CultureScope("en-US");
        var (host, report, session) = ReportScene();
        using var _ = host;
        session.Add(Measured(SampleRuns.Test(1, 1130, avg: 40, preset: "Medium"), 100, 0.025f));
        report.Fill(session);
        Assert.Equal("", report.warnings!.Text);

        // Test 2 is both disturbed and resized, so both sentences must appear, in this order and
        // two spaces apart, with 2.31 cores rounded to 2.3. The second Fill works on the same
        // report and must replace the empty warning.
        session.Add(Measured(SampleRuns.Test(2, 640, avg: 20, preset: "High") with
        {
            Disturbance = new TestDisturbance { OtherCores = 2.31, Disturbed = true },
            Resized = true, WindowSizes = ["1280x720", "1024x768"],
        }, 100, 0.050f));
        report.Fill(session);

        Assert.Equal("Other programs used 2.3 cores during test 2: the result may be low.  "
            + "Test 2 was resized while measuring (window 1280x720, then 1024x768): the frames after each change were measured at the new size.", report.warnings!.Text);
    }

    // The score block shares its band with the device facts and sits on the table: at any window shape
    // its captions and figures keep boxes of their own, each wide enough for its longest text on one line
    // at the size it is drawn (never below the small text's floor), so nothing wraps or is squeezed.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_score_block_reads_on_one_line_per_figure_at_any_window(int width, int height)
    {
        var (host, _, _) = ReportScene();
        using var _ = host;
        // The size is set after the scene is built, so the boxes read next must follow the new
        // window shape.
        host.Engine.Rendering.SetScreenSize(width, height);
        string[] names = ["ScoreCaption", "Score", "FpsCaption", "Fps", "FramesPerSecondCaption", "FramesPerSecond", "Facts", "Table"];
        var boxes = names.Select(n => host.Engine.Scenes.Find(n)!.GetComponent<UiRect>()!.GetCanvasRect()).ToArray();
        for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++)
                Assert.False(Overlap(boxes[i], boxes[j]), $"{names[i]} {boxes[i]} overlaps {names[j]} {boxes[j]} at {width}x{height}");

        // The overlap checks above need no fonts and have already run when the test returns early
        // here.
        var (regular, bold) = FontLocator.Find();
        if (regular is null) return; // nothing to measure text with on a machine without fonts
        using var fonts = new FontSet(regular, bold, new RenderStatistics());
        float scale = host.Engine.Scenes.FindComponent<Canvas>()!.ScaleFactor;
        foreach (var (name, longest) in (ReadOnlySpan<(string, string)>)[("ScoreCaption", "FINAL SCORE"), ("Score", "1234567"), ("Score", AutoTestManager.IncompleteText),
            ("FpsCaption", "AVG FPS"), ("Fps", BenchmarkReport.NotMeasured), ("FramesPerSecondCaption", "Frames per second"),
            ("FramesPerSecond", BenchmarkReport.NotMeasured), ("FramesPerSecond", "123456.78")])
        {
            var label = host.Engine.Scenes.Find(name)!.GetComponent<Label>()!;
            // Font sizes are in canvas units, so they are scaled to pixels before the minimum
            // applies. In a small window the minimum can make text larger than its nominal size,
            // which is the case most likely to overflow. The summed advances are divided by the
            // scale again to compare with the box in canvas units.
            float pixels = MathF.Max(label.FontSize * scale, TextPainter.MinimumPixelSize);
            float drawn = longest.Sum(c => fonts.Advance(c, label.Bold, pixels)) / scale;
            Assert.True(drawn <= label.GetComponent<UiRect>()!.GetCanvasRect().Width, $"\"{longest}\" ({drawn:0} units) does not fit {name} at {width}x{height}");
        }
    }

    /// <summary>
    /// Strict comparisons let boxes touch: one that ends at 10 and one that starts at 10 do not
    /// overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    [Fact]
    public void The_run_record_carries_each_test_s_graph_as_the_report_draws_it_within_the_board_s_size_limit()
    {
        var (host, report, session) = ReportScene();
        using var _ = host;
        // The three tests cover a very long run with one stall, a run of just three frames, and
        // 7000 frames whose times need all three decimals in milliseconds (123.457).
        session.Add(Measured(SampleRuns.Test(1, 1130, avg: 40), 100_000, 0.016667f, stall: 0.25f));
        session.Add(Measured(SampleRuns.Test(2, 640, avg: 20), 3, 0.050f));
        session.Add(Measured(SampleRuns.Test(3, 640, avg: 20), 7_000, 0.123457f));

        report.Fill(session);
        // Four machine texts of 64 characters each make the record large, so that the size check
        // below means something.
        var run = session.BuildRecord(DateTimeOffset.Now) with
        {
            Machine = new RunMachine(new string('d', 64), new string('m', 64), new string('p', 64), 64, 65536, new string('o', 64)),
        };

        // The record stores milliseconds rounded to three decimals, so the drawn values are
        // rounded the same way before comparing.
        for (int i = 0; i < 3; i++)
            Assert.Equal(report.graphs[i].Values.ToArray().Select(p => MathF.Round(p, 3)), run.Tests[i].FrameTimesMs!);
        Assert.Equal(250f, run.Tests[0].FrameTimesMs!.Max());
        Assert.All(run.Tests, t => Assert.Null(FrameTimeSeries.Problem(t.FrameTimesMs)));
        // The limit of 12288 counts UTF-8 bytes, not characters.
        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(run.ToJson()), 1, 12 * 1024);
    }

    /// <summary>
    /// The reason is worded only when the score was not stored or not submitted; for a kept score
    /// "connection refused" stays out of the text.
    /// </summary>
    [Theory]
    [InlineData(SubmissionState.Stored, null, null, "Score stored on this machine.")]
    [InlineData(SubmissionState.Stored, "scores.example.org", null, "Score sent to scores.example.org.")]
    [InlineData(SubmissionState.Stored, "scores.example.org", null, "Score sent to scores.example.org: https://scores.example.org/runs/0f8fad5b-d9cb-469f-a165-70867728950e",
        "https://scores.example.org/runs/0f8fad5b-d9cb-469f-a165-70867728950e")]
    [InlineData(SubmissionState.Kept, "scores.example.org", "connection refused", "Score kept and sent at the next start.")]
    [InlineData(SubmissionState.NotStored, null, "refused by sqlite: disk full", "Score not stored: refused by sqlite: disk full.")]
    [InlineData(SubmissionState.NotSubmitted, null, "the run is incomplete: tests 1 and 2 were not measured in this run",
        "Score not submitted: the run is incomplete: tests 1 and 2 were not measured in this run.")]
    public void The_report_says_where_the_score_went(SubmissionState state, string? host, string? reason, string said, string? page = null)
    {
        // The target is "sqlite" for a stored score without a host, "service " and the host with
        // one, and empty for the other states. Rows that leave out the page give a null address.
        var outcome = new SubmissionOutcome(state, state == SubmissionState.Stored ? host is null ? "sqlite" : "service " + host : "", reason) { Address = page };

        Assert.Equal(said, BenchmarkReport.Destination(outcome, host));
    }

    [Fact]
    public void A_test_s_figures_and_kept_frames_freeze_when_its_battle_ends()
    {
        using var host = new GameHost();
        SceneCatalog.RegisterAll(host.Engine);
        host.Host.Load("AutoTest1");
        var scenes = host.Engine.Scenes;
        var manager = scenes.FindComponent<AutoTestManager>()!;
        var meter = scenes.FindComponent<FPS>()!;
        Assert.True(host.Host.RunUntil(() => manager.Ended, 60 * 130));
        var labels = new[] { meter.currentFpsText!, meter.maxFpsText!, meter.minFpsText!, meter.avgFpsText!, meter.scoreFpsText! };
        var shown = labels.Select(l => l.Text).ToArray();
        int kept = manager.Session!.Tests.Single().Frames.Count;

        // Frames of quite another speed, while the card counts down to the next test.
        host.Host.Frames(100, 0.002f);

        // The 100 frames of 0.002 s take only 0.2 seconds, so the scene must not have changed yet;
        // otherwise the labels compared next would belong to a scene already left.
        Assert.Equal("AutoTest1", scenes.ActiveSceneName);
        Assert.Equal(shown, labels.Select(l => l.Text));
        Assert.Equal(kept, manager.Session.Tests.Single().Frames.Count);
        // The meter's own count and the kept frames must agree, so the score and the graph rest on
        // the same frames.
        Assert.Equal(meter.totalFrame, kept);
    }
}
