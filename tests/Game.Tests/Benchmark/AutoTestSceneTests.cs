/*
 * Loads the three AutoTest scenes headless with a fixed random seed and checks their wiring, how
 * their load grows and how their battles end. Load gives every case a fresh host, so no state
 * passes from one battle to the next; the last test builds its host itself because it enters
 * through BenchmarkRunner with a plan. Components are looked up after the load, by type or object
 * name. The battle tests step frames until an end flag is set or a frame limit runs out, then read
 * the level, the progress display and the clock or frame count.
 */
using Bulwark;
using Merla.Game.Leaderboards;
using Merla.Game.Scenes;
using Merla.Platform.Core;
using Merla.Platform.Storage;

namespace Merla.Game.Tests.Benchmark;

public sealed class AutoTestSceneTests
{
    /// <summary>
    /// The scenes must be registered before the load, which finds them by name. The fixed seed is
    /// what lets the exact figures further down hold from run to run.
    /// </summary>
    private static HeadlessHost Load(string scene)
    {
        var host = new HeadlessHost(new EngineOptions { RandomSeed = 1, LogLevel = LogLevel.Warning });
        SceneCatalog.RegisterAll(host.Engine);
        host.Load(scene);
        return host;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_test_is_a_self_playing_battle_with_the_benchmark_wired(int testNo)
    {
        var host = Load("AutoTest" + testNo);
        var scenes = host.Engine.Scenes;
        var level = scenes.FindComponent<GameManager>()!;
        var manager = scenes.FindComponent<AutoTestManager>()!;
        var meter = scenes.FindComponent<FPS>()!;

        Assert.False(level.touchControl);
        Assert.Same(level, manager.gameManager);
        Assert.Equal(testNo, manager.testNo);
        Assert.Same(meter.scoreFpsText, manager.scoreText1);
        Assert.Same(meter.avgFpsText, manager.fpsText1);
        Assert.NotNull(scenes.Find(SettingsAutoTest.ObjectName)!.GetComponent<SettingsAutoTest>());
        Assert.False(scenes.Find(CloudDatabase.ServicesObjectName)!.GetComponent<CloudDatabase>()!.Enabled);
        Assert.NotEmpty(scenes.FindComponents<Tower2>());
        Assert.All(scenes.FindComponents<Tower2>(), tower => Assert.Same(level, tower.gameManager));
        // The date label is expected in test 3 and must be absent in tests 1 and 2.
        Assert.Equal(testNo == 3, manager.dateText is not null);
    }

    [Fact]
    public void The_load_rises_from_test_to_test()
    {
        // Every measure loads all three scenes again in new hosts, so one measure cannot disturb
        // another. Index 0 of the result is test 1.
        int[] Load3(Func<HeadlessHost, int> measure) => [.. new[] { 1, 2, 3 }.Select(n => measure(Load("AutoTest" + n)))];

        var renderers = Load3(h => h.Engine.Rendering.Renderers.Count);
        var towers = Load3(h => h.Engine.Scenes.FindComponents<Tower2>().Count);
        var enemies = Load3(h => h.Engine.Scenes.FindComponent<GameManager>()!.Waves.Sum(w => w.Amount));
        var quality = Load3(h => h.Engine.Rendering.Quality.CurrentIndex);

        Assert.True(renderers[0] < renderers[1] && renderers[1] < renderers[2], string.Join(", ", renderers));
        // Equal tower counts are allowed between neighbours, as is an equal quality level for
        // tests 2 and 3; renderers and enemies must strictly rise.
        Assert.True(towers[0] <= towers[1] && towers[1] <= towers[2], string.Join(", ", towers));
        Assert.True(enemies[0] < enemies[1] && enemies[1] < enemies[2], string.Join(", ", enemies));
        Assert.True(quality[0] < quality[1] && quality[1] <= quality[2], string.Join(", ", quality));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_towers_win_each_battle_within_40_to_120_seconds(int testNo)
    {
        var host = Load("AutoTest" + testNo);
        var level = host.Engine.Scenes.FindComponent<GameManager>()!;
        var manager = host.Engine.Scenes.FindComponent<AutoTestManager>()!;
        var progress = host.Engine.Scenes.FindComponent<Merla.Game.Benchmark.BenchmarkProgress>()!;
        var shown = new HashSet<string>();

        // The end condition doubles as a probe: each check also collects the progress text on
        // show. The limit is 7800 frames, 130 seconds at 60 frames a second, so a battle a little
        // over the 120 seconds still ends and fails on its time.
        bool ended = host.RunUntil(() =>
        {
            shown.Add(progress.progressText!.Text);
            return manager.Ended;
        }, 60 * 130);
        host.Frame();
        double seconds = host.Engine.Time.UnscaledElapsed;

        Assert.True(ended);
        Assert.Contains("0 %", shown);
        // The set holds distinct texts, so a display that jumped straight from 0 % to 100 % would
        // fail here.
        Assert.True(shown.Count > 10, "the progress moved in steps: " + string.Join(", ", shown));
        Assert.Equal("100 %", progress.progressText!.Text);
        Assert.Equal(1f, progress.progressBar!.FillAmount);
        Assert.True(level.BaseHealth > 0, $"test {testNo} was lost at wave {level.CurrentWaveIndex + 1}");
        Assert.InRange(seconds, 40, 120);
    }

    /// <summary>
    /// The same seed plays the same battle, frame for frame: work on the engine's speed or memory must
    /// not move these figures. A deliberate change to the battle's rules or design updates them.
    /// </summary>
    [Theory]
    [InlineData(1, 2861, 5, 1082, 100)]
    [InlineData(2, 3208, 5, 1386, 100)]
    [InlineData(3, 4813, 6, 1790, 100)]
    public void Each_battle_ends_on_the_same_frame_with_the_same_money_and_base_health(int testNo, int frame, int wave, int money, int baseHealth)
    {
        var host = Load("AutoTest" + testNo);
        var level = host.Engine.Scenes.FindComponent<GameManager>()!;

        // The returned flag is not needed: a battle that hit the limit would give a frame count
        // that differs from the expected one.
        host.RunUntil(() => level.GameEnded, 60 * 130);

        // The wave is compared counting from 1. For test 1, 2861 frames at 60 a second are about
        // 47.7 seconds.
        Assert.Equal((frame, wave, money, baseHealth), (host.FramesRun, level.CurrentWaveIndex + 1, level.Money, level.BaseHealth));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_repeated_benchmark_shows_its_loop_in_front_of_the_preset(bool repeated)
    {
        var host = new HeadlessHost(new EngineOptions { RandomSeed = 1, LogLevel = LogLevel.Warning });
        SceneCatalog.RegisterAll(host.Engine);
        var plan = repeated ? new Merla.Game.Benchmark.BenchmarkPlan { Loops = 5, LoopTest = 2 } : new Merla.Game.Benchmark.BenchmarkPlan();
        Merla.Game.Benchmark.BenchmarkRunner.Begin(host.Engine, plan);
        host.Frames(2);

        var preset = host.Engine.Scenes.FindComponent<Merla.Game.Benchmark.BenchmarkProgress>()!.repeatText!.Text;

        Assert.EndsWith(" preset", preset);
        // Checks both ways: the loop prefix must be there with five loops planned and must be
        // missing with the default plan.
        Assert.Equal(repeated, preset.StartsWith("Loop 1/5  ·  ", StringComparison.Ordinal));
    }
}
