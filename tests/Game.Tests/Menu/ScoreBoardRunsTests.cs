/*
 * Checks what the score board shows of stored runs: rankings split by render size and clock, this
 * machine's history, and the comparison of two picked runs. Tests build entries with Record and
 * Run, put them into a RecordsLeaderboard or, through LocalBoard, a real SQLite store, and pass
 * that to Open, which loads the menu and opens the board. ScoreBoardView shows the rankings and
 * RunHistoryView the history, each with a store of its own. Reads finish on another thread, so
 * tests poll with FramesUntil or BestShown before they look at rows.
 */
using Merla.App;
using Merla.Game.Benchmark;
using Merla.Game.Leaderboards;
using Merla.Game.Scenes;
using Merla.Game.Tests.Benchmark;
using Merla.Leaderboards;
using Merla.Platform.Core;
using Merla.Platform.Storage;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Menu;

/// <summary>The score board's rows with their run context, this machine's runs and the comparison of two.</summary>
public sealed class ScoreBoardRunsTests : IDisposable
{
    private static readonly DateTime Earlier = new(2026, 12, 22, 9, 5, 0, DateTimeKind.Utc);
    private static readonly DateTime Later = new(2026, 12, 23, 21, 26, 0, DateTimeKind.Utc);

    private readonly MenuFixture _menu = new();
    /// <summary>
    /// Expected texts such as "+1.6 %" contain a decimal point, so the tests run under a named
    /// culture and not the machine's own.
    /// </summary>
    private readonly CultureScope _culture = new("en-US");

    public ScoreBoardRunsTests() => SceneCatalog.RegisterAll(_menu.Engine);

    public void Dispose()
    {
        _menu.Dispose();
        _culture.Dispose();
    }

    private Engine Engine => _menu.Engine;

    private string Machine => Engine.Device.Info.DeviceModel;

    /// <summary>
    /// An explicit score wins over the run's, and without either it is 0. A null run leaves out
    /// both the run's JSON and its id, which gives a row from before the run record.
    /// </summary>
    private static LeaderboardRecord Record(string machine, DateTime stamped, RunRecord? run, long? score = null) =>
        new(machine, machine, score ?? run?.Score ?? 0, LeaderboardTimestamp.FromUtc(stamped), run?.ToJson()) { RunId = run?.RunId };

    /// <summary>
    /// Rows show local time while the stamps are UTC, so the expected text is converted with the
    /// time zone of the machine running the test.
    /// </summary>
    private static string Local(DateTime utc) => utc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Both views receive the store after the load, which creates them, and before the first frame
    /// runs. The board is opened only after that frame, and the history tab is clicked once the
    /// board is open.
    /// </summary>
    private void Open(ILeaderboardService store, bool history)
    {
        _menu.Host.Load(MainMenuScene.Name);
        Engine.Scenes.FindComponent<ScoreBoardView>()!.store = store;
        Engine.Scenes.FindComponent<RunHistoryView>()!.store = store;
        _menu.Host.Frame();
        Engine.Scenes.FindComponent<MainMenuManager>()!.ToggleScoreBoard();
        if (history) Engine.Scenes.Find("HistoryTab")!.GetComponent<Button>()!.Click();
        _menu.Host.Frame();
    }

    /// <summary>The board reads on a pool thread, so this waits in real time, a frame at a time.</summary>
    private bool FramesUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) return false;
            Thread.Sleep(2);
            _menu.Host.Frame();
        }
        return true;
    }

    /// <summary>A local board in the fixture's folder holding the records, as the menu reads it.</summary>
    private ILeaderboardService LocalBoard(params LeaderboardRecord[] records)
    {
        // The database lies under the fixture's root, so it is deleted together with the fake
        // system tree.
        var store = new SqliteLeaderboardStore(Path.Combine(_menu.Root, "board", SqliteLeaderboardStore.DefaultFileName));
        // Records go straight into the store before the service is put around it, so nothing here
        // passes through a submission.
        foreach (var record in records) store.Add(record);
        return new LeaderboardConnection(new LeaderboardService(store, Path.Combine(_menu.Root, "board"), Engine.Log));
    }

    /// <summary>
    /// All three tests get the same score, which makes the run's score that same figure: three
    /// tests of 1500 rank as 1500.
    /// </summary>
    private static RunRecord Run(string size, int score, string clock = RunRecord.RealClock, string mode = RunRecord.WindowMode) =>
        SampleRuns.Run(size, SampleRuns.Test(1, score), SampleRuns.Test(2, score), SampleRuns.Test(3, score)) with { Clock = clock, Mode = mode };

    /// <summary>Waits for the board to show what it read, then gives its rows as "rank name score".</summary>
    private string[] BestShown(ScoreBoardView view)
    {
        // Returns without running a frame when nothing is loading, so after a click on a ranking
        // button the rows are read just as the click left them.
        Assert.True(FramesUntil(() => view.status!.Text != ScoreBoardView.Loading));
        return [.. view.rows.Where(r => r.Root.ActiveSelf).Select(r => $"{r.Rank.Text} {r.Name.Text} {r.Score.Text}")];
    }

    [Fact]
    public void The_best_scores_rank_one_render_size_and_clock_at_a_time_and_offer_each_other_as_a_ranking_of_its_own()
    {
        // Five rankings come out of these eight records. The headless box appears in none of them,
        // although its 9000 would lead the first, and neither does old-phone.
        var board = LocalBoard(
            Record("desk", Later, Run("1280x720", 1500)),
            Record("laptop", Later, Run("1280x720", 1200)),
            Record("big screen", Later, Run("1920x1080", 1800)),
            Record("fixed box", Later, Run("1280x720", 2000, clock: RunRecord.FixedFramesClock)),
            Record("wide screen", Later, Run("2560x1080", 1700)),
            Record("headless box", Later, Run("1280x720", 9000, mode: RunRecord.HeadlessMode)),
            // Rows from before the run record: one a window run could have scored, one no window run can reach.
            Record("old-desk", Earlier, null, score: 2080),
            Record("old-phone", Earlier, null, score: 1_650_843));
        Open(board, history: false);
        var view = Engine.Scenes.FindComponent<ScoreBoardView>()!;
        var ranking = Engine.Scenes.Find("Ranking")!.GetComponent<Label>()!;

        Assert.Equal(["1 desk 1500", "2 laptop 1200"], BestShown(view));
        Assert.Equal("1280x720  ·  real clock", ranking.Text);
        var seen = new List<string>();
        // Four clicks visit the other rankings and the fifth wraps round to the first, which
        // proves that the list is closed and has no further entry.
        for (int i = 0; i < 5; i++)
        {
            Engine.Scenes.Find("NextRanking")!.GetComponent<Button>()!.Click();
            seen.Add(ranking.Text + ": " + string.Join(", ", BestShown(view)));
        }

        Assert.Equal([
            "1920x1080  ·  real clock: 1 big screen 1800",
            "1280x720  ·  fixed frames: 1 fixed box 2000",
            "2560x1080  ·  real clock: 1 wide screen 1700",
            "Size not recorded  ·  real clock: 1 old-desk 2080",
            "1280x720  ·  real clock: 1 desk 1500, 2 laptop 1200",
        ], seen);
        // Stepping back from the first ranking wraps to the last one, the rows without a recorded
        // size.
        Engine.Scenes.Find("PreviousRanking")!.GetComponent<Button>()!.Click();
        Assert.Equal(["1 old-desk 2080"], BestShown(view));
    }

    [Fact]
    public void A_row_shows_a_seven_digit_score_and_forty_characters_of_a_long_name_as_given()
    {
        const string longName = "Workstation <b>Precision</b> 7875 Tower with a name this long";
        var board = LocalBoard(
            Record(longName, Later, Run("1280x720", 1_234_567)),
            Record("old-desk", Earlier, null, score: 900));
        Open(board, history: false);
        var view = Engine.Scenes.FindComponent<ScoreBoardView>()!;

        // Called only for its wait; the rows are checked one by one below.
        BestShown(view);

        var row = view.rows[0];
        Assert.Equal(("1", "1234567", "llvmpipe", Local(Later)), (row.Rank.Text, row.Score.Text, row.Renderer.Text, row.Date.Text));
        // The limit of forty counts the ellipsis: 39 characters of the name, ending after "Tower",
        // and the sign itself. The tags count as ordinary characters.
        Assert.Equal(longName[..39] + "…", row.Name.Text);
        Assert.Equal(row.Name.Text, row.Name.PlainText); // markup in a name is shown, never applied
        Assert.False(view.rows[1].Root.ActiveSelf); // the old row is ranked among the rows of no known size only
    }

    /// <summary>
    /// Unlike the rankings, the history leaves nothing out: the headless run and the row without a
    /// run record are listed too. A headless run with no render size shows "headless" in the size
    /// column, and a row without a run record shows dashes for size and clock.
    /// </summary>
    [Fact]
    public void This_machine_lists_every_run_with_its_render_size_and_clock()
    {
        var board = LocalBoard(
            Record(Machine, Later.AddMinutes(3), Run("1280x720", 1500)),
            Record(Machine, Later.AddMinutes(2), Run("1920x1080", 1200, clock: RunRecord.FixedFramesClock)),
            Record(Machine, Later.AddMinutes(1), Run("1280x720", 1_999_150, mode: RunRecord.HeadlessMode) with { RenderSize = null }),
            Record(Machine, Earlier, null, score: 1_650_843));
        Open(board, history: true);
        var runs = Engine.Scenes.FindComponent<RunHistoryView>()!;

        Assert.True(FramesUntil(() => runs.Entries.Count == 4));

        Assert.Equal(["1500 1280x720 real clock", "1200 1920x1080 fixed frames", "1999150 headless real clock", "1650843 — —"],
            runs.rows.Where(r => r.Root.ActiveSelf).Select(r => $"{r.Score.Text} {r.Size.Text} {r.Clock.Text}"));
    }

    [Fact]
    public void This_machine_lists_its_runs_with_their_test_scores_and_two_picks_compare_them_test_by_test()
    {
        var older = SampleRuns.Run("1280x720", SampleRuns.Test(1, 1000), SampleRuns.Test(2, 800), SampleRuns.Test(3, 600));
        var newer = SampleRuns.Run("1024x768", SampleRuns.Test(1, 1100), SampleRuns.Test(2, 800), SampleRuns.Test(3, 540));
        var store = new RecordsLeaderboard([], [Record(Machine, Later, newer), Record(Machine, Earlier, older)]);
        Open(store, history: true);
        var runs = Engine.Scenes.FindComponent<RunHistoryView>()!;

        Assert.True(FramesUntil(() => runs.Entries.Count > 0));
        // The newest run comes first, so index 0 is the newer run and index 1 the older one in the
        // picks below.
        Assert.Equal([newer.RunId, older.RunId], runs.Entries.Select(e => e.Run!.RunId));
        Assert.Equal(["1100", "800", "540"], runs.rows[0].Tests.Select(t => t.Text));
        Assert.Equal(RunHistoryView.PickHint, runs.status!.Text);

        // The first pick becomes A and the second B. Picking the older run first makes the change
        // read forward in time, from 1000 to 1100 as +10.0 %.
        Engine.Scenes.Find("Run1")!.GetComponent<Button>()!.Click();
        Assert.Equal(("A", RunHistoryView.PickSecond), (runs.rows[1].Mark.Text, runs.status.Text));
        Engine.Scenes.Find("Run0")!.GetComponent<Button>()!.Click();
        _menu.Host.Frame();

        Assert.True(runs.comparison!.ActiveInHierarchy);
        Assert.False(runs.list!.ActiveInHierarchy);
        var shown = runs.lines.Where(l => l.Root.ActiveSelf).Select(l => $"{l.Figure.Text}: {l.A.Text} {l.B.Text} {l.Change.Text}").ToList();
        // One line for the run score, then four figures for each of the three tests.
        Assert.Equal(1 + 3 * 4, shown.Count);
        // The run score is the mean of the tests, rounded: 2400 / 3 is 800 and 2440 / 3 is 813.
        // The change is taken from the rounded figures, 13 / 800 = 1.6 %; the unrounded mean would
        // give 1.7 %.
        Assert.Equal("Run score: 800 813 +1.6 %", shown[0]);
        Assert.Contains("Test 1  Score: 1000 1100 +10.0 %", shown);
        Assert.Contains("Test 2  Score: 800 800 0.0 %", shown);
        Assert.Contains("Test 3  Score: 600 540 -10.0 %", shown);
        Assert.Contains("Render size: 1280x720 / 1024x768", runs.differences!.Text);

        Engine.Scenes.Find("BackToList")!.GetComponent<Button>()!.Click();
        Assert.True(runs.list.ActiveInHierarchy);
        // Going back drops the comparison itself and does not merely hide its view.
        Assert.Null(runs.Comparison);
    }

    [Fact]
    public void The_comparison_switches_to_each_tests_frame_times_a_over_b_on_one_scale_and_says_where_a_graph_was_not_kept()
    {
        static RunTestRecord Graphed(int test, params float[] points) => SampleRuns.Test(test, 1000) with { FrameTimesMs = points, MedianFrameMs = 16.7 };
        // Test 3 of the older run is built without frame times, which supplies the case of a graph
        // that was not kept.
        var older = SampleRuns.Run("1280x720", Graphed(1, 16f, 18f, 40f), Graphed(2, 20f, 22f), SampleRuns.Test(3, 600));
        var newer = SampleRuns.Run("1280x720", Graphed(1, 12f, 14f), Graphed(2, 90f, 30f, 31f, 32f), Graphed(3, 25f));
        Open(new RecordsLeaderboard([], [Record(Machine, Later, newer), Record(Machine, Earlier, older)]), history: true);
        var runs = Engine.Scenes.FindComponent<RunHistoryView>()!;
        Assert.True(FramesUntil(() => runs.Entries.Count > 0));
        runs.Pick(1);
        runs.Pick(0);
        Assert.True(runs.figuresView!.ActiveInHierarchy);
        Assert.False(runs.graphsView!.ActiveInHierarchy);

        Engine.Scenes.Find("FrameTimes")!.GetComponent<Button>()!.Click();
        Assert.True(runs.graphsView.ActiveInHierarchy);
        Assert.False(runs.figuresView.ActiveInHierarchy);
        Assert.Equal(RunHistoryView.ShowFigures, runs.viewSwitch!.Text);
        // The graphs are ordered by run and then by test: indexes 0 to 2 are tests 1 to 3 of A,
        // and 3 to 5 those of B. The zero is A's test 3.
        Assert.Equal([3, 2, 0, 2, 4, 1], runs.graphs.Select(g => g.Count));
        Assert.Equal([16f, 18f, 40f], runs.graphs[0].Values.ToArray());
        // One scale serves all six graphs, even the empty one. Its top of 100 lies above the
        // largest point of either run, the 90 ms in test 2 of B.
        Assert.All(runs.graphs, g => Assert.Equal(100f, g.Top));
        Assert.Equal([30f, 30f, 0f], runs.graphs.Take(3).Select(g => g.Seconds));
        Assert.Equal("median 16.7 ms", runs.graphs[4].MarkerText);
        Assert.Equal("A  ·  Test 3  ·  no graph kept", runs.graphCaptions[2].Text);
        Assert.Equal("B  ·  Test 2", runs.graphCaptions[4].Text);

        // The same button leads back to the figures.
        Engine.Scenes.Find("FrameTimes")!.GetComponent<Button>()!.Click();
        Assert.True(runs.figuresView.ActiveInHierarchy);
    }

    [Fact]
    public void Where_two_runs_differ_has_room_for_three_lines_between_the_runs_and_the_figures_or_graphs()
    {
        // The runs differ in render size and in a long renderer name, so the text of differences
        // has plenty to hold.
        var a = Run("320x180", 1600) with { Graphics = new RunGraphics("llvmpipe (LLVM 15.0.6, 256 bits)", "Mesa", "4.5") };
        var b = Run("1920x1080", 8800) with { Graphics = new RunGraphics("llvmpipe (LLVM 19.1.7, 256 bits)", "Mesa", "4.5") };
        Open(new RecordsLeaderboard([], [Record(Machine, Later, b), Record(Machine, Earlier, a)]), history: true);
        var runs = Engine.Scenes.FindComponent<RunHistoryView>()!;
        Assert.True(FramesUntil(() => runs.Entries.Count > 0));
        runs.Pick(1);
        runs.Pick(0);
        Assert.StartsWith("Not alike: ", runs.differences!.Text);

        // Takes boxes in canvas coordinates, so elements with different parents can be compared.
        static Rect Box(SceneObject o) => o.GetComponent<UiRect>()!.GetCanvasRect();
        var differences = Box(runs.differences.SceneObject);
        Assert.True(differences.Height >= 3 * runs.differences.FontSize, $"{differences} holds fewer than three lines");
        var stacked = new[] { Box(runs.runA!.SceneObject), Box(runs.runB!.SceneObject), differences };
        // Two boxes overlap in height when each begins before the other ends. The comparison is
        // strict, so boxes that only touch pass: 0 to 10 and 10 to 20 do not overlap. Horizontal
        // position plays no part.
        foreach (var below in new[] { Box(runs.figuresView!.FindChild("ColumnHeads")!), Box(runs.graphsView!) })
            foreach (var box in stacked)
                Assert.False(box.Y < below.Max.Y && below.Y < box.Max.Y, $"{box} overlaps {below}");
        // Compares neighbours only: run A with run B, and run B with the differences.
        for (int i = 0; i + 1 < stacked.Length; i++)
            Assert.False(stacked[i].Y < stacked[i + 1].Max.Y && stacked[i + 1].Y < stacked[i].Max.Y, $"{stacked[i]} overlaps {stacked[i + 1]}");
    }

    [Theory]
    [InlineData("null")]
    [InlineData("[null]")]
    public void A_stored_run_whose_tests_are_not_tests_leaves_the_board_readable_and_cannot_be_picked(string tests)
    {
        // Starts from the JSON of a valid run and swaps only its tests, once for a JSON null and
        // once for an array holding a null, so everything around them stays well formed.
        var broken = System.Text.Json.Nodes.JsonNode.Parse(Run("1280x720", 900).ToJson())!;
        broken["tests"] = System.Text.Json.Nodes.JsonNode.Parse(tests);
        var board = LocalBoard(
            Record(Machine, Later, Run("1280x720", 1500)),
            new LeaderboardRecord(Machine, Machine, 900, LeaderboardTimestamp.FromUtc(Earlier), broken.ToJsonString()));
        Open(board, history: false);

        // The broken run's 900 is missing from the ranking, while the good run beside it is still
        // listed.
        Assert.Equal([$"1 {Machine} 1500"], BestShown(Engine.Scenes.FindComponent<ScoreBoardView>()!));

        Engine.Scenes.Find("HistoryTab")!.GetComponent<Button>()!.Click();
        var runs = Engine.Scenes.FindComponent<RunHistoryView>()!;
        // The history lists both runs, the broken one included. It is the earlier one and
        // therefore at index 1.
        Assert.True(FramesUntil(() => runs.Entries.Count == 2));
        runs.Pick(1);
        Assert.Equal(RunHistoryView.CannotCompare, runs.status!.Text);
    }

    [Fact]
    public void A_run_without_a_run_record_is_listed_but_cannot_be_picked()
    {
        var store = new RecordsLeaderboard([], [Record(Machine, Later, null, score: 700)]);
        Open(store, history: true);
        var runs = Engine.Scenes.FindComponent<RunHistoryView>()!;
        Assert.True(FramesUntil(() => runs.Entries.Count > 0));

        // Each of the three test columns shows a dash, since there is no run record to take scores
        // from.
        Assert.Equal(["—", "—", "—"], runs.rows[0].Tests.Select(t => t.Text));
        runs.Pick(0);

        // The refused pick leaves no mark on the row and gives its reason in the status line.
        Assert.Equal(("", RunHistoryView.CannotCompare), (runs.rows[0].Mark.Text, runs.status!.Text));
    }
}
