using System.Globalization;
using System.Text.Json;
using Bulwark;
using Merla.App;
using Merla.Game.Benchmark;
using Merla.Game.Leaderboards;
using Merla.Game.Tests.Benchmark;
using Merla.Game.Scenes.Benchmark;
using Merla.Game.Scenes;
using Merla.Leaderboards.Tests;
using Merla.Leaderboards;
using Merla.Platform.Core;
using Merla.Platform.Storage;

namespace Merla.App.Tests;

/// <summary>
/// `merla bench` end to end, headless on a clock that moves by one frame's time at every read, over three
/// quick stand-in battles that end on their own a little after the meter starts. A run "in a window" is one whose backend reports a drawn
/// size (a stand-in renderer), which is what the run record's mode is read from.
/// </summary>
public sealed class BenchRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's
    /// settings or scores. Within a case the folder is shared on purpose, as in the tests with two
    /// engines.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("merla-bench-run-").FullName;

    /// <summary>
    /// Called after each test case. An IOException, for instance from a file that is still held
    /// open, is swallowed so that a folder left behind doesn't fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the tests write that type out
    /// in full. Nothing here creates the "out" folder, so the tests also rely on the run creating
    /// it.
    /// </summary>
    private string File(string name) => Path.Combine(_data, "out", name);

    /// <summary>
    /// The returned store is opened on board.db under _data, so a second call in the same test
    /// gives a second handle on the same scores. dataPath changes only the folder given to the
    /// LeaderboardService; the engine and the database stay in _data. With endless, the battles get
    /// nothing that ends them.
    /// </summary>
    private (Engine Engine, SqliteLeaderboardStore Store) QuickEngine(bool drawn = false, string? dataPath = null, bool endless = false, ScriptedProcessorLoad? load = null)
    {
        var engine = new Engine(new EngineOptions { DataPath = _data, LogLevel = LogLevel.Warning });
        // Whatever else the machine running the suite does must not flag the runs.
        engine.Device.ProcessorLoad = load ?? ScriptedProcessorLoad.Quiet;
        var store = new SqliteLeaderboardStore(Path.Combine(_data, "board.db"));
        // Tests that need another board replace this connection after the call and before the run
        // starts.
        engine.Leaderboard = new LeaderboardConnection(new LeaderboardService(store, dataPath ?? _data, engine.Log));
        // An empty scene under the menu's name, so that loading MainMenu succeeds without building
        // a real menu.
        engine.Scenes.Register("MainMenu", static _ => { });
        for (int test = 1; test <= 3; test++)
        {
            // The lambda runs only when the scene is loaded, after this loop is over. A for
            // variable is shared by its iterations, so capturing test itself would give each
            // battle the number 4; the copy keeps 1, 2 and 3.
            int number = test;
            engine.Scenes.Register("AutoTest" + test, e => QuickBattle(e, number, endless));
        }
        // Without this no drawn size is reported and the run counts as headless.
        if (drawn) engine.Renderer = new DrawnWindow();
        return (engine, store);
    }

    /// <summary>
    /// Returns the command's exit code. Headless and the 60 s time-out are set last, so they
    /// override whatever the test passed; a drawn run therefore still has Headless set and differs
    /// only in its renderer. The default clock moves 1000/60, about 16.67 ms, at a time. Error text
    /// is dropped unless the test passes a writer for it.
    /// </summary>
    private static int Bench(Engine engine, BenchOptions options, TextWriter output, TextWriter? error = null, CancellationToken stop = default, TimeProvider? clock = null) =>
        new BenchRun(engine, options with { Headless = true, TestTimeoutSeconds = 60 }, clock ?? FrameClock.Steady(1000.0 / 60), output, error ?? new StringWriter(), stop).Run();

    /// <summary>A machine that slows down as it warms up: every frame takes a little longer than the one before.</summary>
    private static FrameClock Warming() => new(frame => TimeSpan.FromMilliseconds(10 + frame * 0.01));

    /// <summary>
    /// The element reads from its JsonDocument, so the document is left undisposed; disposing it
    /// here would make later reads of the element throw.
    /// </summary>
    private static JsonElement Json(string path) => JsonDocument.Parse(System.IO.File.ReadAllText(path)).RootElement;

    /// <summary>
    /// Goes through RunRecord.TryParse instead of picking out properties, so each test that reads a
    /// record also checks that the written JSON is accepted back. The parser's error becomes the
    /// assertion's message.
    /// </summary>
    private static RunRecord Record(JsonElement run)
    {
        Assert.True(RunRecord.TryParse(run.GetRawText(), out var record, out var error), error);
        return record!;
    }

    /// <summary>
    /// No DrawnWindow is installed, so the record's mode is headless and the score must go nowhere:
    /// no result line, no row and no file waiting to be sent later.
    /// </summary>
    [Fact]
    public void A_headless_run_goes_through_the_three_tests_says_it_is_not_ranked_and_leaves_the_board_empty()
    {
        var (engine, store) = QuickEngine();
        var output = new StringWriter();

        int code = Bench(engine, new BenchOptions { JsonPath = File("result.json") }, output);
        // Waits up to 10 s for submissions under way, so the empty board checked below can't just
        // be a score that has yet to arrive.
        engine.Leaderboard!.WaitForSubmissions(TimeSpan.FromSeconds(10));

        Assert.Equal(0, code);
        var text = output.ToString();
        Assert.Contains("no score goes to any leaderboard", text);
        // Timings and scores are matched by shape only, but the count of resources created while
        // measuring must be exactly 0.
        Assert.Matches(@"Test 1/3: score \d+; AVG FPS \d+, min \d+, max \d+ \(simulation only\); \d+ frames in \d+\.\d s, \d+\.\d\d frames per second; frame time median \d+\.\d\d ms, 95th \d+\.\d\d ms, 99th \d+\.\d\d ms; 1% low \d+\.\d fps; \d+ stalls, 0 resources created while measuring", text);
        Assert.Contains("Test 3/3", text);
        Assert.Contains("Leaderboard: not submitted: " + Leaderboard.HeadlessReason, text);
        Assert.DoesNotContain(BenchResultLines.Prefix, text);
        Assert.Contains(BenchResultLines.NoneHeadless, text);
        Assert.Empty(store.History(5));
        Assert.Empty(Directory.GetFiles(_data, "*pending*"));

        var root = Json(File("result.json"));
        var run = Record(root.GetProperty("run"));
        Assert.Equal((RunRecord.HeadlessMode, RunRecord.RealClock), (run.Mode, run.Clock));
        Assert.Null(run.RenderSize);
        Assert.Equal([1, 2, 3], run.Tests.Select(t => t.Test));
        // Headless, the meter's frames are the run's clock's: 1/60 s each here.
        Assert.All(run.Tests, t =>
        {
            Assert.True(t.Frames > 0);
            Assert.Equal(1000.0 / 60, t.MeanFrameMs, 0.01);
            // Ties the measured time to the frame count: 120 frames at 1/60 s must give 2.0 s,
            // within 0.05.
            Assert.Equal(t.Frames / 60.0, t.Seconds, 0.05);
        });
        // The total has to be derivable from the per-test figures in the same record, so a score
        // can be checked from the record alone.
        Assert.True(run.ScoreFollowsFromTests());
        Assert.Equal(engine.Device.Info.DeviceModel, run.Machine.DeviceModel);
        Assert.Equal(BenchReport.NotSubmitted, root.GetProperty("submission").GetString());
    }

    /// <summary>
    /// Same command as the headless case, but DrawnWindow notes 1280x720 on each draw. That alone
    /// turns the mode to window and lets the score be stored.
    /// </summary>
    [Fact]
    public void A_drawn_run_is_stored_with_its_record_and_the_stored_score_is_the_records()
    {
        var (engine, store) = QuickEngine(drawn: true);
        var output = new StringWriter();

        int code = Bench(engine, new BenchOptions { JsonPath = File("result.json") }, output);

        Assert.Equal(0, code);
        Assert.Contains("Leaderboard: the score is stored in ", output.ToString());
        var root = Json(File("result.json"));
        var run = Record(root.GetProperty("run"));
        Assert.Equal((RunRecord.WindowMode, "1280x720"), (run.Mode, run.RenderSize));
        // Compares the whole sequence of prefixed lines with what BenchResultLines.For makes from
        // the record read back, so a missing, extra or reordered line fails.
        Assert.Equal(BenchResultLines.For(run), output.ToString().Split(Environment.NewLine).Where(l => l.StartsWith(BenchResultLines.Prefix)));
        Assert.DoesNotContain(BenchResultLines.NoneHeadless, output.ToString());
        // These are the sizes DrawnWindow notes: 1280x720 for the window, 640x360 with 4 samples
        // for the 3D view.
        Assert.All(run.Tests, t => Assert.Equal(("1280x720", "640x360", 4), (t.WindowSize, t.ViewSize, t.Samples)));
        Assert.True(run.ScoreFollowsFromTests());
        var row = Assert.Single(store.History(5));
        // The row holds a whole number, so the record's score is cut to a long before comparing.
        Assert.Equal((long)run.Score, row.Score);
        // The run's id is stored twice, in the row's own column and inside the JSON record in
        // Data, and the two must agree.
        Assert.Equal((run.RunId, run.RunId), (row.RunId, Record(JsonDocument.Parse(row.Data!).RootElement).RunId));
        Assert.Equal(BenchReport.Stored, root.GetProperty("submission").GetString());
        Assert.Equal("sqlite", root.GetProperty("leaderboard").GetString());
    }

    /// <summary>
    /// Drives the scenes through a HeadlessHost rather than Bench, because the test has to pause
    /// between frames until the board has answered. With false, the token request gets a 503 and
    /// the score must still be posted and stored, just without a token.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_window_run_asks_the_shared_board_for_its_token_as_it_begins_and_sends_it_or_none_when_the_board_gave_none(bool boardGivesTokens)
    {
        // The server's handler adds to this while the engine is running, possibly on another
        // thread, hence a concurrent queue.
        var posted = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The delegate answers the question about a run's standing; a 404 there must not keep the
        // score from being stored.
        var storing = FakeHttpServer.StoringBoard(_ => FakeHttpServer.Answer(404, "Not Found", "{}", "application/problem+json"));
        using var server = new FakeHttpServer(request =>
        {
            posted.Enqueue(request);
            // Token requests are answered here, with a 201 or a 503 depending on the case;
            // everything else falls through to the storing board.
            return request.StartsWith("POST /v1/tokens ", StringComparison.Ordinal)
                ? boardGivesTokens ? FakeHttpServer.Answer(201, "Created", "{\"token\":\"v1.from-the-board.signed\",\"issued\":1}") : FakeHttpServer.Answer(503, "Service Unavailable")
                : storing(request);
        });
        var (engine, _) = QuickEngine(drawn: true);
        using var shared = new HttpLeaderboardStore(server.Address);
        // Replaces the SQLite connection QuickEngine made, so this run's scores go to the fake
        // server.
        engine.Leaderboard = new LeaderboardConnection(new LeaderboardService(shared, _data, engine.Log));
        var host = new HeadlessHost(engine);
        host.Load(BenchmarkRunner.SceneName(1));
        // A real run lasts minutes, far longer than the board takes to answer; these stand-in battles take
        // milliseconds, so the board's answer is awaited before the run goes on.
        Assert.True(host.RunUntil(() => BenchmarkRunner.Current(engine)?.Session.Token is not null, 100, 0.01f));
        // The loop above ends as soon as the request has been started, when Token is no longer
        // null. This waits for the request itself to finish.
        await BenchmarkRunner.Current(engine)!.Session.Token!;

        // Each test has its own AutoTestManager, so testNo 3 is needed to tell the end of the run
        // from the end of test 1 or 2. The limit is 20,000 frames of 0.01 s, or 200 s of frame
        // time, after which RunUntil gives up.
        Assert.True(host.RunUntil(() => engine.Scenes.FindComponent<AutoTestManager>() is { testNo: 3, Submitted: true }, 20_000, 0.01f));
        var outcome = await engine.Scenes.FindComponent<AutoTestManager>()!.Submission!;

        Assert.Equal(SubmissionState.Stored, outcome.State);
        // One token serves the whole run: three tests, one request.
        Assert.Single(posted, r => r.StartsWith("POST /v1/tokens ", StringComparison.Ordinal));
        var record = Assert.Single(posted, r => r.StartsWith("POST /v1/scores ", StringComparison.Ordinal));
        Assert.Equal(boardGivesTokens, record.Contains("\"token\":\"v1.from-the-board.signed\""));
    }

    /// <summary>
    /// Starts at the first test's scene with no BenchRun involved, and checks that the average on
    /// the report, the record's score and the stored row are one and the same figure.
    /// </summary>
    [Fact]
    public async Task The_menus_benchmark_submits_its_reports_average_which_is_its_records_score()
    {
        var (engine, store) = QuickEngine(drawn: true);
        var host = new HeadlessHost(engine);
        host.Load(BenchmarkRunner.SceneName(1));

        Assert.True(host.RunUntil(() => engine.Scenes.FindComponent<AutoTestManager>() is { testNo: 3, Submitted: true }, 20_000, 0.01f));

        var manager = engine.Scenes.FindComponent<AutoTestManager>()!;
        // Submitted only says that the score was handed over; the row is looked up once the
        // submission has finished.
        await manager.LeaderboardComponent!.LastSubmission;
        var row = Assert.Single(store.History(5));
        Assert.Equal([1, 2, 3], manager.Record!.Tests.Select(t => t.Test));
        Assert.Equal((long)manager.AverageScore, row.Score);
        Assert.Equal(manager.AverageScore, manager.Record.Score);
        Assert.True(manager.Record.ScoreFollowsFromTests());
    }

    /// <summary>
    /// Both engines use the same settings and the same board.db. Each run must still build its
    /// record from its own three tests and never pick up figures the other has just written.
    /// </summary>
    [Fact]
    public async Task Two_benchmarks_on_one_data_folder_at_once_each_store_their_own_run_once()
    {
        var (first, store) = QuickEngine(drawn: true);
        var (second, _) = QuickEngine(drawn: true);
        var hosts = new[] { new HeadlessHost(first), new HeadlessHost(second) };
        // The second starts a little later, so each one's tests end after the other's have been stored.
        hosts[0].Load(BenchmarkRunner.SceneName(1));
        // A lead of 50 frames, or 0.5 s of frame time.
        hosts[0].Frames(50, 0.01f);
        hosts[1].Load(BenchmarkRunner.SceneName(1));
        static bool Submitted(Engine engine) => engine.Scenes.FindComponent<AutoTestManager>() is { testNo: 3, Submitted: true };
        // Advances the two engines by one frame in turn so that their tests interleave. An engine
        // that has submitted is no longer stepped, which leaves its test 3 manager in place for
        // the checks below.
        for (int frame = 0; frame < 20_000 && !(Submitted(first) && Submitted(second)); frame++)
            foreach (var host in hosts) if (!Submitted(host.Engine)) host.Frame(0.01f);

        var managers = new[] { first, second }.Select(e => e.Scenes.FindComponent<AutoTestManager>()!).ToArray();
        foreach (var manager in managers)
        {
            var outcome = await manager.Submission!;
            // A null Incompleteness means that all three tests were measured within this run.
            Assert.Equal((SubmissionState.Stored, null), (outcome.State, manager.Incompleteness));
            Assert.Equal([1, 2, 3], manager.Record!.Tests.Select(t => t.Test));
            Assert.True(manager.Record.ScoreFollowsFromTests());
        }
        var rows = store.History(10);
        // Either run may be stored first, so both sides are sorted before comparing. Two rows with
        // these ids also show that neither run was stored twice.
        Assert.Equal(managers.Select(m => (m.Record!.RunId, (long)m.AverageScore)).Order(), rows.Select(r => (r.RunId!, r.Score)).Order());
    }

    /// <summary>
    /// The name of the earlier bench picks both its options and whether it is drawn. Only the one
    /// in a window puts a row on the board; the other two leave it empty, and in each case the
    /// board must not change afterwards.
    /// </summary>
    [Theory]
    [InlineData("bench --headless")]
    [InlineData("bench --loops")]
    [InlineData("bench in a window")]
    public async Task A_test_3_opened_alone_after_a_bench_shows_its_own_figures_says_the_run_is_incomplete_and_leaves_the_board_as_it_was(string before)
    {
        var (engine, store) = QuickEngine(drawn: before == "bench in a window");
        var options = before == "bench --loops" ? new BenchOptions { Loops = 2, LoopTest = 2, FixedFrames = true } : new BenchOptions { FixedFrames = true };
        Assert.Equal(0, Bench(engine, options, new StringWriter()));
        engine.Leaderboard!.WaitForSubmissions(TimeSpan.FromSeconds(10));
        // Taken after the wait above, so that the bench's own late row can't look like one added
        // by test 3.
        var board = store.History(10);
        // The bench left its test 2 figures in the stored settings, where test 3 reads them.
        Assert.NotEqual(0, engine.Settings.GetInt("testNo2_score"));

        // `merla --scene AutoTest3` afterwards, in a window: another process on the same data folder.
        var (later, laterStore) = QuickEngine(drawn: true);
        var host = new HeadlessHost(later);
        host.Load(BenchmarkRunner.SceneName(3));
        Assert.True(host.RunUntil(() => later.Scenes.FindComponent<AutoTestManager>() is { Submitted: true }, 20_000, 0.01f));

        var manager = later.Scenes.FindComponent<AutoTestManager>()!;
        var outcome = await manager.Submission!;
        // One more frame once the outcome is known, so the report can show it before its texts are
        // read.
        host.Frame();
        Assert.Equal((SubmissionState.NotSubmitted, "the run is incomplete: tests 1 and 2 were not measured in this run"), (outcome.State, outcome.Reason));
        var report = later.Scenes.FindComponent<BenchmarkReport>()!;
        // Single also asserts that the record holds nothing but test 3, although figures for test
        // 2 are in the settings.
        var own = manager.Record!.Tests.Single();
        // Rows 1 and 2 must stay blank; a number in row 2 would be the earlier bench's figure
        // passed off as this run's.
        Assert.Equal(["", "", TextForms.Int(own.Score)], report.rows.Select(r => r.Score.Text));
        Assert.Equal([BenchmarkReport.NotMeasured + " in this run", BenchmarkReport.NotMeasured + " in this run", ""], report.rows.Select(r => r.Missing.Text));
        Assert.Equal((AutoTestManager.IncompleteText, BenchmarkReport.NotMeasured, BenchmarkReport.NotMeasured), (manager.scoreText2!.Text, manager.fpsText2!.Text, report.framesPerSecond!.Text));
        Assert.Equal("Score not submitted: the run is incomplete: tests 1 and 2 were not measured in this run.", report.submission!.Text);
        Assert.Equal(board, laterStore.History(10));
    }

    /// <summary>
    /// Closes both ways out for a score: the store throws on every add, and the folder where it
    /// could be kept for later can't exist. Only then does the command report a failure and exit
    /// with 1.
    /// </summary>
    [Fact]
    public void A_score_that_could_not_be_stored_or_kept_says_why_and_exits_non_zero()
    {
        // A plain file stands where a folder is needed, so nothing can be created at
        // not-a-folder/data. This works whatever rights the user running the suite has.
        var blocker = Path.Combine(_data, "not-a-folder");
        System.IO.File.WriteAllText(blocker, "");
        var (engine, _) = QuickEngine(drawn: true, dataPath: Path.Combine(blocker, "data"));
        engine.Leaderboard = new LeaderboardConnection(new LeaderboardService(new UnreachableStore(), Path.Combine(blocker, "data"), engine.Log));
        var error = new StringWriter();

        int code = Bench(engine, new BenchOptions { JsonPath = File("result.json") }, new StringWriter(), error);

        Assert.Equal(1, code);
        Assert.Contains("merla bench: the score was not stored: ", error.ToString());
        Assert.Equal(BenchReport.NotStored, Json(File("result.json")).GetProperty("submission").GetString());
        // File system errors tend to name the path they failed on, and the result file must not
        // carry the local data folder's path.
        Assert.DoesNotContain(_data, System.IO.File.ReadAllText(File("result.json")));
    }

    /// <summary>
    /// The score is stored in each case; only the later question about its standing is answered,
    /// refused with a 503 or cut off. The board's 63.5 is printed as 63 %, rounded down, so a run
    /// is never said to be better than it is.
    /// </summary>
    [Theory]
    [InlineData("answers", "better than 63 % of 1280x720 runs")]
    [InlineData("fails", null)]
    [InlineData("resets", null)]
    public void The_run_s_standing_on_the_shared_board_is_printed_and_shown_when_the_board_gives_it_and_nothing_else_changes_when_not(string standing, string? said)
    {
        var (engine, local) = QuickEngine(drawn: true);
        using var board = new FakeHttpServer(FakeHttpServer.StoringBoard(runId => standing switch
        {
            "answers" => FakeHttpServer.Standing(runId, 63.5, 200),
            "fails" => FakeHttpServer.Answer(503, "Service Unavailable"),
            _ => FakeHttpServer.Reset,
        }));
        // Time enough for the post on a busy machine; a silent board is the store's own tests' case.
        using var store = new HttpLeaderboardStore(board.Address, TimeSpan.FromSeconds(10));
        // The run goes to the shared board and also to the local store, which the last assertion
        // reads.
        engine.Leaderboard = new LeaderboardConnection(new LeaderboardService(store, _data, engine.Log, local: local));
        var output = new StringWriter();

        int code = Bench(engine, new BenchOptions { JsonPath = File("result.json") }, output);
        // The report's frames go on after the command has said its piece: it picks the standing up on its own.
        engine.RunFrame(0.01f);
        engine.RunFrame(0.01f);

        Assert.Equal(0, code);
        var lines = output.ToString().Split(Environment.NewLine);
        var run = Record(Json(File("result.json")).GetProperty("run"));
        int page = Array.IndexOf(lines, $"Results page: {board.Address}runs/{run.RunId}");
        // IndexOf gives -1 when the line is missing, and the page's address is never the first
        // line printed. The whole output is shown if this fails.
        Assert.True(page > 0, output.ToString());
        Assert.Equal(said is null ? [] : [$"Standing: {said} on the shared board."], lines.Where(l => l.StartsWith("Standing", StringComparison.Ordinal)));
        // The standing comes directly below the results page.
        if (said is not null) Assert.Equal($"Standing: {said} on the shared board.", lines[page + 1]);
        var report = engine.Scenes.FindComponent<BenchmarkReport>()!;
        Assert.Equal($"Score sent to 127.0.0.1: {board.Address}runs/{run.RunId}", report.submission!.Text);
        Assert.Equal(said is null ? "" : BenchmarkReport.Standing(said), report.standing!.Text);
        Assert.Equal(BenchReport.Stored, Json(File("result.json")).GetProperty("submission").GetString());
        // A standing that couldn't be fetched must not be mistaken for a score that couldn't be
        // sent, which would leave a pending file behind.
        Assert.False(System.IO.File.Exists(Path.Combine(_data, LeaderboardService.PendingFileName)));
        Assert.Equal(run.RunId, Assert.Single(local.History(5)).RunId);
    }

    /// <summary>
    /// Checks the summary against the raw data: for each loop, the rows in the CSV must match the
    /// JSON's frame count and mean frame time.
    /// </summary>
    [Fact]
    public void Loops_repeat_one_test_and_the_frame_log_holds_every_measured_frame_of_each()
    {
        var (engine, _) = QuickEngine();
        var output = new StringWriter();

        int code = Bench(engine, new BenchOptions { Loops = 2, LoopTest = 2, FixedFrames = true, JsonPath = File("loops.json"), FrameLogPath = File("frames.csv") }, output);

        Assert.Equal(0, code);
        Assert.Matches(@"Loop 1/2: score \d+; AVG FPS \d+; \d+\.\d\d frames per second; 99th percentile \d+\.\d\d ms; .+; resident memory \d+ MB\.", output.ToString());
        Assert.Matches(@"Stability: the worst loop drew \d+\.\d % of the best loop's frames per second over 2 loops: (PASS|FAIL)", output.ToString());
        var loops = Json(File("loops.json")).GetProperty("loops");
        Assert.Equal(2, loops.GetProperty("loops").GetArrayLength());
        var rows = System.IO.File.ReadAllLines(File("frames.csv"));
        Assert.Equal(FrameLog.Header, rows[0]);
        foreach (var loop in loops.GetProperty("loops").EnumerateArray())
        {
            var figures = loop.GetProperty("figures");
            Assert.Equal(2, figures.GetProperty("test").GetInt32());
            // A row is picked by its first three fields, such as "2,1,1," for the first loop. The
            // comma at the end keeps loop 1 from also matching loop 10.
            string prefix = "2,1," + loop.GetProperty("loop").GetInt32().ToString(CultureInfo.InvariantCulture) + ",";
            // The sixth field is the frame's time in milliseconds. It is parsed with the invariant
            // culture, since a machine's own culture might expect a decimal comma.
            var times = rows.Where(r => r.StartsWith(prefix, StringComparison.Ordinal)).Select(r => double.Parse(r.Split(',')[5], CultureInfo.InvariantCulture)).ToArray();
            Assert.Equal(figures.GetProperty("frames").GetInt64(), times.Length);
            double mean = figures.GetProperty("meanFrameMs").GetDouble();
            // One percent of slack, because the log and the JSON needn't round their numbers
            // alike.
            Assert.InRange(times.Average(), mean * 0.99, mean * 1.01);
            Assert.True(loop.GetProperty("residentMemoryMegabytes").GetDouble() > 0);
        }
        // Each row after the header must have exactly 8 fields, so one torn or joined row makes
        // the counts differ.
        Assert.Equal(rows.Length - 1, rows.Skip(1).Count(r => r.Split(',').Length == 8));
    }

    /// <summary>
    /// The cancel comes from inside the run's own WriteLine for loop 1, so that loop is complete
    /// and loops 2 to 5 are not. The exit code is 1, yet both files are still written.
    /// </summary>
    [Fact]
    public void Stopping_a_looped_test_still_writes_the_loops_measured_so_far()
    {
        var (engine, _) = QuickEngine();
        using var stop = new CancellationTokenSource();
        var output = new StopsAfter("Loop 1/5:", stop);
        var error = new StringWriter();

        int code = Bench(engine, new BenchOptions { Loops = 5, LoopTest = 1, FixedFrames = true, JsonPath = File("loops.json"), FrameLogPath = File("frames.csv") }, output, error, stop.Token);

        Assert.Equal(1, code);
        Assert.Contains("stopped before the end", error.ToString());
        var root = Json(File("loops.json"));
        Assert.True(root.GetProperty("interrupted").GetBoolean());
        var loops = root.GetProperty("loops");
        // The JSON keeps both numbers, 5 loops asked for and 1 measured, so a reader can see that
        // it was cut short.
        Assert.Equal((5, 1), (loops.GetProperty("requested").GetInt32(), loops.GetProperty("loops").GetArrayLength()));
        var frames = loops.GetProperty("loops")[0].GetProperty("figures").GetProperty("frames").GetInt64();
        // One header line plus loop 1's frames: 100 frames would make 101 lines. Frames of an
        // unfinished loop are not in the log.
        Assert.Equal(frames + 1, System.IO.File.ReadAllLines(File("frames.csv")).Length);
    }

    /// <summary>
    /// Stability sets the worst loop against the best. With one loop these are the same, which
    /// would always come to 100 %, so the text gives no verdict and the JSON leaves both properties
    /// out.
    /// </summary>
    [Fact]
    public void One_loop_measures_no_stability_and_gives_no_verdict()
    {
        var (engine, _) = QuickEngine();
        var output = new StringWriter();

        int code = Bench(engine, new BenchOptions { Loops = 1, LoopTest = 1, FixedFrames = true, JsonPath = File("loop.json") }, output);

        Assert.Equal(0, code);
        Assert.Contains("Stability: not measured over 1 loop", output.ToString());
        Assert.DoesNotContain("PASS", output.ToString());
        var loops = Json(File("loop.json")).GetProperty("loops");
        Assert.False(loops.TryGetProperty("stabilityPercent", out _));
        Assert.False(loops.TryGetProperty("passed", out _));
    }

    /// <summary>
    /// A spread needs at least two scores. After run 1 there is none, so even a target as loose as
    /// 50 isn't met and a second run is made, which is also the most allowed here.
    /// </summary>
    [Fact]
    public void A_single_run_does_not_meet_a_spread_target_it_cannot_measure()
    {
        var (engine, _) = QuickEngine();
        var output = new StringWriter();

        int code = Bench(engine, new BenchOptions { Runs = 1, UntilSpread = 50, MaxRuns = 2, JsonPath = File("runs.json") }, output);

        Assert.Equal(0, code);
        var runs = Json(File("runs.json")).GetProperty("runs");
        Assert.Equal(2, runs.GetProperty("all").GetArrayLength());
        Assert.DoesNotContain("after 1 run.", output.ToString());
    }

    /// <summary>
    /// The warming clock adds 0.01 ms per frame, so frame 0 takes 10 ms and frame 1000 takes 20 ms.
    /// One clock serves all three runs, which pulls their scores apart and makes the median a real
    /// choice.
    /// </summary>
    [Fact]
    public void Repeated_runs_report_each_tests_median_and_spread_and_submit_only_the_median_run()
    {
        var (engine, store) = QuickEngine(drawn: true);
        var output = new StringWriter();

        int code = Bench(engine, new BenchOptions { Runs = 3, JsonPath = File("runs.json") }, output, clock: Warming());

        Assert.Equal(0, code);
        Assert.Matches(@"Test 2: median score \d+, \d+ to \d+, spread \d+\.\d % over 3 runs\.", output.ToString());
        var root = Json(File("runs.json"));
        var runs = root.GetProperty("runs");
        var all = runs.GetProperty("all").EnumerateArray().Select(Record).ToArray();
        Assert.Equal(3, all.Length);
        Assert.Equal(3, all.Select(r => r.RunId).Distinct().Count());
        // medianRun counts from 1, the array from 0.
        var median = all[runs.GetProperty("medianRun").GetInt32() - 1];
        // With three scores in order, index 1 is the middle one.
        Assert.Equal(all.Select(r => r.Score).Order().ElementAt(1), median.Score);
        Assert.Equal(median.RunId, Record(root.GetProperty("run")).RunId);
        // Three complete drawn runs, but only the median one may reach the board.
        var row = Assert.Single(store.History(5));
        Assert.Equal(((long)median.Score, median.RunId), (row.Score, row.RunId));
        Assert.Equal([1, 2, 3], runs.GetProperty("tests").EnumerateArray().Select(t => t.GetProperty("test").GetInt32()));
    }

    /// <summary>
    /// Run 1 takes readings 1 to 6 and run 2's first test takes 7 and 8, so reading 10 is the one
    /// that closes run 2's test 2. Its 2.3 cores disturb that test, and with it the whole run.
    /// </summary>
    [Fact]
    public void A_run_other_programs_disturbed_is_flagged_and_left_out_of_the_median_and_the_output_says_so()
    {
        // Two readings a test, three tests a run: readings 9 and 10 are run 2's test 2.
        var (engine, store) = QuickEngine(drawn: true, load: new ScriptedProcessorLoad(reading => reading == 10 ? 2.3 : 0));
        var output = new StringWriter();

        int code = Bench(engine, new BenchOptions { Runs = 3, JsonPath = File("runs.json") }, output, clock: Warming());

        Assert.Equal(0, code);
        var text = output.ToString();
        Assert.Contains("Machine during test 2: other programs 2.30 cores, steal 0.000 cores, load average 10.5 to 11.5, frequency not measured. [Other programs used 2.3 cores during test 2: the result may be low.]", text);
        Assert.Contains("Run 2 was disturbed by other programs and left out of the median and the spreads", text);
        // Test 1 of run 2 was not disturbed itself, yet it counts over 2 runs only: a disturbed
        // run is left out as a whole.
        Assert.Matches(@"Test 1: median score \d+, \d+ to \d+, spread \d+\.\d % over 2 runs\.", text);
        var runs = Json(File("runs.json")).GetProperty("runs");
        var all = runs.GetProperty("all").EnumerateArray().Select(Record).ToArray();
        Assert.Equal([false, true, false], all.Select(r => r.Disturbed));
        // The flag sits on the test that was disturbed, at index 1 for test 2, as well as on the
        // run.
        Assert.True(all[1].Tests[1].Disturbance!.Disturbed);
        Assert.Equal([2], runs.GetProperty("disturbedRuns").EnumerateArray().Select(n => n.GetInt32()));
        int median = runs.GetProperty("medianRun").GetInt32();
        Assert.NotEqual(2, median);
        Assert.Equal(all[median - 1].RunId, Assert.Single(store.History(5)).RunId);
    }

    /// <summary>
    /// The warming clock keeps the scores apart, so a target of 1e-9 is out of reach. A third run
    /// follows the two asked for, and then the limit ends it. The message shows the target as 0 %
    /// because it is rounded; the exit code stays 0.
    /// </summary>
    [Fact]
    public void A_spread_that_does_not_come_down_stops_at_the_most_runs_and_says_so()
    {
        var (engine, _) = QuickEngine();
        var output = new StringWriter();

        int code = Bench(engine, new BenchOptions { Runs = 2, UntilSpread = 1e-9, MaxRuns = 3, JsonPath = File("runs.json") }, output, clock: Warming());

        Assert.Equal(0, code);
        Assert.Contains("The spread did not come down to 0 % within 3 runs (--max-runs 3)", output.ToString());
        var runs = Json(File("runs.json")).GetProperty("runs");
        Assert.Equal(3, runs.GetProperty("all").GetArrayLength());
        Assert.False(runs.GetProperty("targetReached").GetBoolean());
    }

    /// <summary>
    /// Without EndsSoon nothing sets GameEnded. The time-out is counted on the clock passed in, so
    /// 60 s go by in about 3600 steps of 1/60 s instead of a real minute.
    /// </summary>
    [Fact]
    public void A_test_that_never_ends_is_given_up_after_its_time_out_with_the_tests_measured_before()
    {
        var (engine, store) = QuickEngine(drawn: true, endless: true);
        var clock = FrameClock.Steady(1000.0 / 60);
        var error = new StringWriter();

        int code = Bench(engine, new BenchOptions { JsonPath = File("result.json") }, new StringWriter(), error, clock: clock);

        Assert.Equal(1, code);
        Assert.Equal("merla bench: test 1 did not end within 60 s.", error.ToString().Trim());
        // Allows up to a second beyond the limit, since time moves in steps and is only checked
        // between them.
        Assert.InRange(clock.GetUtcNow() - clock.Start, TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(61));
        Assert.Empty(store.History(5));
    }

    [Fact]
    public void Two_fixed_frame_runs_of_a_test_draw_the_same_frames_and_end_in_the_same_state()
    {
        (long Frames, string State) RunOnce()
        {
            var engine = new Engine(new EngineOptions { DataPath = _data, LogLevel = LogLevel.Warning });
            SceneCatalog.RegisterAll(engine);
            int code = Bench(engine, new BenchOptions { Loops = 1, LoopTest = 1, FixedFrames = true, JsonPath = File("fixed.json") }, new StringWriter());
            Assert.Equal(0, code);
            var run = Record(Json(File("fixed.json")).GetProperty("run"));
            Assert.Equal(RunRecord.FixedFramesClock, run.Clock);
            return (run.Tests[0].Frames, State(engine));
        }

        var first = RunOnce();
        var second = RunOnce();

        // Guards the comparison below, which two runs that ended almost at once would pass without
        // showing anything.
        Assert.True(first.Frames > 100, $"{first.Frames} frames");
        Assert.Equal(first, second);
    }

    /// <summary>The battle's outcome and where every object stands.</summary>
    private static string State(Engine engine)
    {
        var level = engine.Scenes.FindComponent<GameManager>()!;
        // Objects are taken in the scene's own order and are not sorted, so a different creation
        // order counts as a difference too. Positions are rounded to three decimals.
        var positions = engine.Scenes.Objects.Where(o => o.ActiveInHierarchy && !o.IsDestroyed)
            .Select(o => FormattableString.Invariant($"{o.Name}@{o.Transform.Position.X:0.###},{o.Transform.Position.Y:0.###},{o.Transform.Position.Z:0.###}"));
        return FormattableString.Invariant($"money {level.Money}, base {level.BaseHealth}, wave {level.CurrentWaveIndex}; ") + string.Join(";", positions);
    }

    /// <summary>
    /// The GameManager's object is switched off before the component is added, so it serves only as
    /// a holder for the GameEnded flag. EndsSoon needs its Update called and therefore sits on a
    /// second, active object.
    /// </summary>
    private static void QuickBattle(Engine engine, int testNo, bool endless)
    {
        var level = engine.Scenes.Create("GameManager");
        level.SetActive(false);
        var manager = level.AddComponent(new GameManager());
        if (!endless) engine.Scenes.Create("Battle").AddComponent(new EndsSoon { level = manager });
        BenchmarkOverlay.Add(engine, manager, null, testNo, new TestPreset(0, 1, 2, 0));
    }

    /// <summary>Plays at triple speed and ends the battle shortly after the meter has started sampling.</summary>
    private sealed class EndsSoon : Behaviour
    {
        /// <summary>
        /// Set in the object initializer before the component is added, so it is there by the first
        /// Update.
        /// </summary>
        public GameManager level = null!;
        private float _start;

        protected override void Start()
        {
            Time.TimeScale = 3f;
            _start = Time.Elapsed;
        }

        protected override void Update()
        {
            // The battle has to outlast FPS.StartDelay, or the meter would have no frames to
            // report. The extra 1.5 s gives it some to measure.
            if (Time.Elapsed - _start > FPS.StartDelay + 1.5f) level.GameEnded = true;
        }
    }

    /// <summary>Stands in for the window's backend: it reports the size it drew at and its 3D view's target.</summary>
    private sealed class DrawnWindow : IFrameRenderer
    {
        /// <summary>
        /// Draws nothing and only notes the sizes. It does so on each frame, so every test of a run
        /// finds them in the statistics.
        /// </summary>
        public void Draw(Engine engine)
        {
            engine.Rendering.Statistics.NoteDrawnSize(1280, 720);
            engine.Rendering.Statistics.NoteView(640, 360, 4, 4);
        }
    }

    /// <summary>A console on which the user presses Ctrl+C as soon as a line starting with the text appears.</summary>
    private sealed class StopsAfter(string text, CancellationTokenSource stop) : StringWriter
    {
        /// <summary>
        /// The line is written first, so it is in the output by the time the run notices the
        /// cancel. Text sent through Write is not watched.
        /// </summary>
        public override void WriteLine(string? value)
        {
            base.WriteLine(value);
            if (value?.StartsWith(text, StringComparison.Ordinal) == true) stop.Cancel();
        }
    }

    /// <summary>
    /// Each call throws at once instead of returning a failed task, so the caller meets the error
    /// at the call and not only at the await.
    /// </summary>
    private sealed class UnreachableStore : ILeaderboardStore
    {
        public string Description => "unreachable";
        public Task<bool> AddAsync(LeaderboardRecord record, CancellationToken cancellation = default) => throw new IOException("the store cannot be reached");
        public Task<IReadOnlyList<LeaderboardRow>> TopScoresAsync(ScoreQuery query, CancellationToken cancellation = default) => throw new IOException("the store cannot be reached");
    }
}
