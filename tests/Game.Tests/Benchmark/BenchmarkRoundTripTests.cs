/*
 * Follows the ways into and out of a benchmark run in the real scenes, with the game's time scale
 * as the thing at risk: a pause left behind would stop the menu, and one carried in could stop the
 * loading. Load brings a scene up and runs one frame before a test acts on it. Each test then
 * loses, pauses or starts a load, steps the host, and checks the active scene or the time scale.
 */
using Bulwark;
using Merla.Game.Scenes;
using Merla.Platform.Core;
using Merla.Platform.Loading;

namespace Merla.Game.Tests.Benchmark;

/// <summary>The real benchmark scenes, headless: a run started from the menu gets back to the menu, however it ends.</summary>
public sealed class BenchmarkRoundTripTests
{
    private static HeadlessHost Load(string scene)
    {
        var host = new HeadlessHost(new EngineOptions { RandomSeed = 1, LogLevel = LogLevel.Warning });
        SceneCatalog.RegisterAll(host.Engine);
        host.Load(scene);
        host.Frame();
        return host;
    }

    [Fact]
    public void A_lost_third_test_keeps_its_report_running_and_back_to_menu_leaves_the_game_unpaused()
    {
        var host = Load("AutoTest3");
        var scenes = host.Engine.Scenes;
        var level = scenes.FindComponent<GameManager>()!;
        var manager = scenes.FindComponent<AutoTestManager>()!;

        while (!level.GameEnded) level.DamageBase();
        Assert.True(host.RunUntil(() => manager.Submitted, 60 * 10), "the report submitted the score");
        // The defeat's pause was due 7 s of game time after the loss.
        host.Seconds(10f);

        // By now the 7 s have passed, so a time scale of 1 shows that the defeat did not pause the
        // report.
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.True(manager.backtoMenuButton!.ActiveInHierarchy);

        scenes.FindComponent<TestManager>()!.ReturnMainMenu();
        host.Frame();

        Assert.Equal("MainMenu", scenes.ActiveSceneName);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void Back_to_menu_from_a_paused_report_unpauses_the_game()
    {
        var host = Load("AutoTest3");
        var scenes = host.Engine.Scenes;
        host.Engine.Time.TimeScale = 0f;

        // The return is followed by one frame before the active scene is checked. The time scale
        // starts at 0 here, so the 1 below can only come from the return to the menu.
        scenes.FindComponent<TestManager>()!.ReturnMainMenu();
        host.Frame();

        Assert.Equal("MainMenu", scenes.ActiveSceneName);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_loading_screen_reaches_the_first_test_while_the_game_is_paused()
    {
        var host = Load("MainMenu");
        host.Engine.Time.TimeScale = 0f;

        LoadingScreen.Load(host.Engine, "AutoTest1");

        // Game time stands still at scale 0, so the loading screen has to get on without it. The
        // limit counts frames, 600 of them, and is reached even while the game is paused.
        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "AutoTest1", 60 * 10), "the first test loaded within 10 s");
    }
}
