using Merla.Game.Benchmark;
using Merla.Game.Scenes;
using Merla.Game.Tests.Benchmark;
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
    private readonly CultureScope _culture = new("en-US");

    public ScoreBoardRunsTests() => SceneCatalog.RegisterAll(_menu.Engine);

    public void Dispose()
    {
        _menu.Dispose();
        _culture.Dispose();
    }

    private Engine Engine => _menu.Engine;

    private string Machine => Engine.Device.Info.DeviceModel;

    private static LeaderboardRecord Record(string machine, DateTime stamped, RunRecord? run, long? score = null) =>
        new(machine, machine, score ?? run?.Score ?? 0, LeaderboardTimestamp.FromUtc(stamped), run?.ToJson()) { RunId = run?.RunId };

    private static string Local(DateTime utc) => utc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);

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
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) return false;
            Thread.Sleep(2);
            _menu.Host.Frame();
        }
        return true;
    }

    [Fact]
    public void Each_row_shows_rank_score_device_renderer_render_size_and_date_and_a_dash_without_a_run_record()
    {
        var store = new RecordsLeaderboard([
            Record("bench-box", Later, RunComparisonTests.Run("1280x720", RunComparisonTests.Test(1, 1500))),
            Record("bench-box", Earlier, RunComparisonTests.Run("1024x768", RunComparisonTests.Test(1, 1200))),
            Record("old-phone", Earlier, null, score: 900)], []);
        Open(store, history: false);
        var view = Engine.Scenes.FindComponent<ScoreBoardView>()!;

        Assert.True(FramesUntil(() => view.rows[2].Root.ActiveSelf));

        string Line(ScoreRow r) => string.Join(" | ", r.Rank.Text, r.Score.Text, r.Name.Text, r.Renderer.Text, r.Size.Text, r.Date.Text);
        Assert.Equal(
            [$"1 | 1500 | bench-box | llvmpipe | 1280x720 | {Local(Later)}", $"2 | 1200 | bench-box | llvmpipe | 1024x768 | {Local(Earlier)}", $"3 | 900 | old-phone | — | — | {Local(Earlier)}"],
            view.rows.Where(r => r.Root.ActiveSelf).Select(Line));
    }

    [Fact]
    public void This_machine_lists_its_runs_with_their_test_scores_and_two_picks_compare_them_test_by_test()
    {
        var older = RunComparisonTests.Run("1280x720", RunComparisonTests.Test(1, 1000), RunComparisonTests.Test(2, 800), RunComparisonTests.Test(3, 600));
        var newer = RunComparisonTests.Run("1024x768", RunComparisonTests.Test(1, 1100), RunComparisonTests.Test(2, 800), RunComparisonTests.Test(3, 540));
        var store = new RecordsLeaderboard([], [Record(Machine, Later, newer), Record(Machine, Earlier, older)]);
        Open(store, history: true);
        var runs = Engine.Scenes.FindComponent<RunHistoryView>()!;

        Assert.True(FramesUntil(() => runs.Entries.Count > 0));
        Assert.Equal([newer.RunId, older.RunId], runs.Entries.Select(e => e.Run!.RunId));
        Assert.Equal(["1100", "800", "540"], runs.rows[0].Tests.Select(t => t.Text));
        Assert.Equal(RunHistoryView.PickHint, runs.status!.Text);

        Engine.Scenes.Find("Run1")!.GetComponent<Button>()!.Click();
        Assert.Equal(("A", RunHistoryView.PickSecond), (runs.rows[1].Mark.Text, runs.status.Text));
        Engine.Scenes.Find("Run0")!.GetComponent<Button>()!.Click();
        _menu.Host.Frame();

        Assert.True(runs.comparison!.ActiveInHierarchy);
        Assert.False(runs.list!.ActiveInHierarchy);
        var shown = runs.lines.Where(l => l.Root.ActiveSelf).Select(l => $"{l.Figure.Text}: {l.A.Text} {l.B.Text} {l.Change.Text}").ToList();
        Assert.Equal(1 + 3 * 4, shown.Count);
        Assert.Equal("Run score: 800 813 +1.6 %", shown[0]);
        Assert.Contains("Test 1  Score: 1000 1100 +10.0 %", shown);
        Assert.Contains("Test 2  Score: 800 800 0.0 %", shown);
        Assert.Contains("Test 3  Score: 600 540 -10.0 %", shown);
        Assert.Contains("Render size: 1280x720 / 1024x768", runs.differences!.Text);

        Engine.Scenes.Find("BackToList")!.GetComponent<Button>()!.Click();
        Assert.True(runs.list.ActiveInHierarchy);
        Assert.Null(runs.Comparison);
    }

    [Fact]
    public void A_run_without_a_run_record_is_listed_but_cannot_be_picked()
    {
        var store = new RecordsLeaderboard([], [Record(Machine, Later, null, score: 700)]);
        Open(store, history: true);
        var runs = Engine.Scenes.FindComponent<RunHistoryView>()!;
        Assert.True(FramesUntil(() => runs.Entries.Count > 0));

        Assert.Equal(["—", "—", "—"], runs.rows[0].Tests.Select(t => t.Text));
        runs.Pick(0);

        Assert.Equal(("", RunHistoryView.CannotCompare), (runs.rows[0].Mark.Text, runs.status!.Text));
    }
}
