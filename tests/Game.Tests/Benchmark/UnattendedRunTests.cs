using Merla.App;
using Merla.Game.Benchmark;
using Merla.Game.Leaderboards;
using Merla.Game.Scenes.Battle;
using Merla.Game.Scenes;
using Merla.Leaderboards;
using Merla.Platform.Core;
using Merla.Platform.Storage;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Benchmark;

/// <summary>The benchmark as a user starts it: START BENCHMARK pressed on the menu, then hands off until the report.</summary>
public sealed class UnattendedRunTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("merla-unattended-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task A_benchmark_started_from_the_menu_reaches_the_report_with_no_input_no_advertisement_and_no_battle_controls()
    {
        var engine = new Engine(new EngineOptions { DataPath = _data, RandomSeed = 1, LogLevel = LogLevel.Warning, Ads = AdsDeployment.Options, RethrowHookErrors = true });
        engine.Leaderboard = new LeaderboardConnection(new LeaderboardService(new SqliteLeaderboardStore(Path.Combine(_data, "board.db")), _data, engine.Log));
        SceneCatalog.RegisterAll(engine);
        var host = new HeadlessHost(engine);
        int advertisements = 0;
        engine.Ads.ShowRequested += _ => advertisements++;
        host.Load(MainMenuScene.Name);
        // Long enough for the menu's ad placements to be ready, as they would be for a user.
        host.Seconds(3f);

        var menuScoreBoard = engine.Scenes.Find(MainMenuScene.ScoreBoardCanvasName)!;
        engine.Scenes.Find("Hub")!.FindChild("StartBenchmark")!.GetComponent<Button>()!.Click();
        var runner = BenchmarkRunner.Current(engine)!;
        var visited = new List<string>();
        var seen = new List<string>();
        bool done = host.RunUntil(() =>
        {
            var scene = engine.Scenes.ActiveSceneName;
            if (visited.LastOrDefault() != scene) visited.Add(scene);
            if (scene.StartsWith(BenchmarkRunner.SceneNamePrefix, StringComparison.Ordinal)) seen.AddRange(StrayOnScreen(engine));
            return runner.IsDone;
        }, 60 * 600);
        host.Frame();

        Assert.True(done, "the run stopped in " + engine.Scenes.ActiveSceneName);
        Assert.Equal([MainMenuScene.Name, "AutoTest1", "AutoTest2", "AutoTest3"], visited);
        Assert.Equal(0, advertisements);
        Assert.Empty(seen.Distinct());
        var report = engine.Scenes.FindComponent<BenchmarkReport>()!;
        Assert.True(report.Filled);
        Assert.True(report.SceneObject.ActiveInHierarchy);
        var result = await runner.Completion;
        Assert.Equal((null, false), (result.Failure, result.Interrupted));
        Assert.NotNull(result.Submission);
        Assert.Equal([1, 2, 3], result.Run!.Tests.Select(t => t.Test));
        Assert.Equal(result.Run.Tests.Select(t => TextForms.Int(t.Score)), report.rows.Select(r => r.Score.Text));
        var manager = engine.Scenes.FindComponent<AutoTestManager>()!;
        Assert.Equal((TextForms.Int(result.Run.Score), TextForms.Int(result.Run.AverageFps)), (manager.scoreText2!.Text, manager.fpsText2!.Text));
        Assert.Equal(TextForms.Pattern(result.Run.FramesPerSecond, "0.00"), report.framesPerSecond!.Text);
        Assert.All(report.graphs, g => Assert.True(g.Count > 0));
        // The report stands alone: the test view with the live panel has left the screen (Find sees only what is active).
        Assert.Null(engine.Scenes.Find(Scenes.Benchmark.BenchmarkOverlay.TestViewName));
        Assert.Null(engine.Scenes.Find("FpsPanel"));
        // Each menu visit makes a score board; the one left behind must not outlive the run.
        Assert.True(menuScoreBoard.IsDestroyed);
    }

    /// <summary>What a measuring test must not show: the battle's controls and status, the menu's score board, the victory or defeat panels.</summary>
    private static IEnumerable<string> StrayOnScreen(Engine engine)
    {
        foreach (var name in new[] { BattleHud.HudCanvasName, MainMenuScene.ScoreBoardCanvasName, "VictoryPanel", "DefeatPanel" })
            if (engine.Scenes.Find(name) is { ActiveInHierarchy: true }) yield return name;
    }
}
