/*
 * Drives the level manager through whole battles in a small fixture level and checks waves, base
 * health, winning and losing, game speed, scene changes and the money notice. Each test loads its
 * own level, so no state passes between them. Loading alone does not run the start hook; a test
 * advances at least one frame before it reads what that hook sets up. Because a frame has a fixed
 * length, times are written as exact frame counts, and several tests look one frame before an
 * event as well as at it.
 */
using Bulwark;
using Merla.Game.Tests.Battle.Fixtures;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Battle;

public class GameManagerWaveTests
{
    // Frames are 0.25 s, so 5 s of wave lead time are exactly 20 frames (the start frame included).
    private const int LeadFrames = 20;
    /// <summary>
    /// 16 frames of 0.25 s are 4 s, the spawn interval of the fixture's default wave. The first
    /// test sees the same value as Timer 4 right after a release.
    /// </summary>
    private const int IntervalFrames = 16;

    /// <summary>
    /// Counted in frames from the release, the enemy is killed after 1, leaves the list at 9, the
    /// wave is cleared at 16 and the next one is released at 16 + 20 = 36. The state one frame
    /// before each of the last three is asserted too, so an event that comes early also fails.
    /// </summary>
    [Fact]
    public void A_wave_of_one_is_released_after_5_s_cleared_one_interval_later_and_the_next_follows_5_s_after()
    {
        var level = ControllerFixture.Load();
        var manager = level.Manager;

        level.Frames(LeadFrames - 1);
        Assert.Empty(manager.SpawnedEnemies);
        level.Frame();
        var enemyObject = Assert.Single(manager.SpawnedEnemies);
        Assert.Equal(1, manager.Waves[0].Spawned);
        // The lead time and the spawn interval share one timer: the release that ends the 5 s
        // countdown reloads it with the 4 s interval.
        Assert.Equal(4f, manager.Timer);
        var follower = enemyObject.GetComponent<Merla.Platform.Paths.PathFollower>()!;
        Assert.Same(manager.Waves[0].path, follower.Path);
        Assert.Equal(2f, follower.Speed);
        Assert.Equal(manager.Waves[0].SpawnPoint.Position, enemyObject.Transform.Position);

        // Killed in its first frame; it leaves the list 2 s (8 frames) later.
        level.Frame();
        // 1000 damage is far more than the enemy can take. The reward of 5 is paid at once, taking
        // the money from 100 to 105, while the body stays in the list.
        enemyObject.SendMessage("GetDamage", 1000f);
        Assert.Equal(105, manager.Money);
        level.Frames(7);
        Assert.Single(manager.SpawnedEnemies);
        level.Frame();
        Assert.Empty(manager.SpawnedEnemies);
        // 9 frames after the release; the clear check is the spawner step one interval after it.
        level.Frames(IntervalFrames - 9 - 1);
        Assert.Equal(0, manager.CurrentWaveIndex);
        level.Frame();
        Assert.Equal(1, manager.CurrentWaveIndex);
        Assert.Equal(5f, manager.Timer);
        Assert.Equal("Wave 2", manager.WaveNumber.Text);
        Assert.Equal("Wave 2/2", manager.WaveUpperNumber.Text);
        Assert.True(manager.WaveNumber.SceneObject.ActiveSelf);
        Assert.True(manager.Waves[1].ArrowPoint!.ActiveSelf);

        level.Frames(LeadFrames - 1);
        Assert.Empty(manager.SpawnedEnemies);
        level.Frame();
        Assert.Single(manager.SpawnedEnemies);
        Assert.False(manager.WaveNumber.SceneObject.ActiveSelf);
        Assert.False(manager.Waves[1].ArrowPoint!.ActiveSelf);
    }

    [Fact]
    public void The_countdown_reads_4_down_to_0_and_keeps_its_text_while_the_wave_is_fought()
    {
        var level = ControllerFixture.Load();
        var shown = new List<string>();

        for (int i = 0; i < LeadFrames + 8; i++)
        {
            level.Frame();
            // Only changes are recorded, so 28 frames shrink to five texts. The first frame leaves
            // 4.75 s, which is shown rounded down as 0:04. After the release the timer stands at 4
            // again, so a label that was still being redrawn would add a second 0:04 at the end of
            // the list.
            if (shown.Count == 0 || shown[^1] != level.Manager.WaveTimer.Text) shown.Add(level.Manager.WaveTimer.Text);
        }

        Assert.Equal(["0:04", "0:03", "0:02", "0:01", "0:00"], shown);
    }

    [Fact]
    public void The_enemies_left_count_holds_unreleased_enemies_and_the_dead_until_they_are_removed()
    {
        var level = ControllerFixture.Load(new ControllerSetup { Waves = [new WaveSetup(Amount: 3, Interval: 1)] });
        var manager = level.Manager;
        level.Frame();
        Assert.Equal("3", manager.EnemiesLeftText.Text);

        // The first enemy appears in frame 20 and is hit after frame 22. It is removed 8 frames
        // later, in frame 30, so the label still reads 3 in frame 23 and reads 2 in frame 31.
        level.Frames(LeadFrames);
        level.Frame();
        manager.SpawnedEnemies[0].SendMessage("GetDamage", 1000f);
        level.Frame();
        Assert.Equal("3", manager.EnemiesLeftText.Text);
        level.Frames(8);
        Assert.Equal("2", manager.EnemiesLeftText.Text);
    }

    /// <summary>
    /// Everything checked here is set by the first frame alone. Of the two default waves only the
    /// first has its arrow showing, because an arrow belongs to the wave that comes next.
    /// </summary>
    [Fact]
    public void The_start_hook_shows_money_and_wave_count_shows_the_first_arrow_and_hides_the_pause_menu()
    {
        var level = ControllerFixture.Load();
        level.Frame();
        var manager = level.Manager;

        Assert.Equal("100$", manager.MoneyText.Text);
        Assert.Equal("Wave 1/2", manager.WaveUpperNumber.Text);
        Assert.True(manager.Waves[0].ArrowPoint!.ActiveSelf);
        Assert.False(manager.Waves[1].ArrowPoint!.ActiveSelf);
        Assert.False(manager.PauseMenu.ActiveSelf);
        Assert.Equal(1f, level.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Health goes 100, 60, 20, and the third hit would take it to -20. That ends the game and puts
    /// health back to 100, while the bar stays at 0, so the two no longer agree after a defeat.
    /// </summary>
    [Fact]
    public void The_third_hit_of_40_loses_the_level_and_refills_health_but_not_the_bar()
    {
        var level = ControllerFixture.Load(new ControllerSetup { Waves = [new WaveSetup(Damage: 40)] });
        level.Frame();
        var manager = level.Manager;
        var bar = manager.BaseHealthBar.GetComponent<UiImage>()!;

        manager.DamageBase();
        manager.DamageBase();
        Assert.Equal(20, manager.BaseHealth);
        Assert.Equal(0.2f, bar.FillAmount, 5);
        Assert.False(manager.GameEnded);
        manager.DamageBase();

        Assert.True(manager.GameEnded);
        Assert.Equal(100, manager.BaseHealth);
        Assert.Equal(0f, bar.FillAmount);
        Assert.True(manager.BaseDamageSound.IsPlaying);
        Assert.True(level.DefeatPanel.ActiveSelf);
        Assert.False(manager.WaveNumber.SceneObject.ActiveSelf);
        Assert.False(manager.WaveTimer.SceneObject.ActiveSelf);

        // Enemies that still arrive drain the refilled health.
        manager.DamageBase();
        Assert.Equal(60, manager.BaseHealth);
    }

    [Fact]
    public void Clearing_the_last_wave_wins_stops_the_engine_sounds_and_freezes_the_level()
    {
        // A single wave makes its clearing the clearing of the last one, so the win comes at the
        // first clear check.
        var level = ControllerFixture.Load(new ControllerSetup { Waves = [new WaveSetup()] });
        var manager = level.Manager;
        level.Frames(LeadFrames + 1);
        manager.SpawnedEnemies[0].SendMessage("GetDamage", 1000f);
        // The sound has to be playing here, or its silence after the victory would prove nothing.
        Assert.True(manager.JeepSound.IsPlaying);

        // One frame has passed since the release, so 15 more reach the clear check at frame 16.
        level.Frames(IntervalFrames - 1);

        Assert.True(manager.GameEnded);
        Assert.True(level.VictoryPanel.ActiveSelf);
        Assert.False(level.InGameButtons.ActiveSelf);
        Assert.False(manager.JeepSound.IsPlaying);
        Assert.False(manager.WaveNumber.SceneObject.ActiveSelf);
        Assert.False(manager.WaveTimer.SceneObject.ActiveSelf);
        Assert.Equal(0f, level.Engine.Time.TimeScale);
        Assert.Equal(0f, level.Engine.Audio.MasterVolume);
        // Once ended, the level controller's frame work stops.
        level.Engine.Time.TimeScale = 1f;
        // The win set the time scale to 0, which would hold the timer still by itself. With the
        // scale back at 1, four frames would take 1 s off a timer that was still running.
        float timer = manager.Timer;
        level.Frames(4);
        Assert.Equal(timer, manager.Timer);
    }

    [Fact]
    public void An_interval_of_0_releases_one_enemy_every_frame()
    {
        // With an interval of 0 the timer has run out again in every following frame, so frames
        // 20, 21 and 22 release one enemy each. The frame after that must not go beyond the wave's
        // amount of 3.
        var level = ControllerFixture.Load(new ControllerSetup { Waves = [new WaveSetup(Amount: 3, Interval: 0)] });
        level.Frames(LeadFrames);
        Assert.Single(level.Manager.SpawnedEnemies);
        level.Frames(2);
        Assert.Equal(3, level.Manager.SpawnedEnemies.Count);
        level.Frame();
        Assert.Equal(3, level.Manager.Waves[0].Spawned);
    }

    /// <summary>
    /// 30 frames are 7.5 s, longer than the 5 s lead time, so a timer still at 5 shows that the
    /// countdown never began. The error must be logged once, not once per frame.
    /// </summary>
    [Fact]
    public void A_level_without_waves_logs_and_stays_idle_but_still_fills_its_labels()
    {
        var level = ControllerFixture.Load(new ControllerSetup { Waves = [] });
        level.Frames(30);

        Assert.Equal(1, level.ErrorCount("Set up the GameManager waves!"));
        Assert.False(level.Manager.Enabled);
        Assert.Equal("Wave 1/0", level.Manager.WaveUpperNumber.Text);
        Assert.Equal(5f, level.Manager.Timer);
    }

    [Fact]
    public void Without_a_hud_the_level_controller_logs_disables_itself_and_builds_nothing()
    {
        // One tower point would normally give 30 bullets, so the empty pool shows that the manager
        // stops before it builds anything.
        var level = ControllerFixture.Load(new ControllerSetup { WithHud = false, TowerPoints = [new(0f, 0f, 0f)] });
        level.Frames(30);

        Assert.Equal(1, level.ErrorCount("UI Canvas not found! GameManager is disabled."));
        Assert.False(level.Manager.Enabled);
        Assert.Empty(level.Manager.BulletsPool);
        Assert.Null(level.Engine.Scenes.Find("BulletsPool"));
    }

    /// <summary>
    /// UnPause takes the speed from the mode, not from the speed before the pause: 1 in manual
    /// play, 3 with fastTime set, and 3 without it when touch control is off, which is the
    /// benchmark.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1f)]
    [InlineData(true, true, 3f)]
    [InlineData(false, false, 3f)]
    public void Unpausing_restores_normal_or_fast_speed_and_the_benchmark_always_runs_fast(bool touchControl, bool fastTime, float expected)
    {
        var level = ControllerFixture.Load(new ControllerSetup { TouchControl = touchControl });
        level.Frame();
        level.Manager.fastTime = fastTime;
        level.Manager.Pause();
        Assert.Equal(0f, level.Engine.Time.TimeScale);

        level.Manager.UnPause();

        Assert.Equal(expected, level.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_benchmark_runs_at_triple_speed_from_its_start_hook()
    {
        var level = ControllerFixture.Load(new ControllerSetup { TouchControl = false });
        level.Frame();
        Assert.Equal(3f, level.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The two rows are mirror images: each mode removes one of the kept objects and must leave the
    /// other alone, so removing both would fail as well.
    /// </summary>
    [Theory]
    [InlineData(true, "CanvasScoreBoard", "Settings")]
    [InlineData(false, "Settings", "CanvasScoreBoard")]
    public void The_awake_hook_drops_the_score_board_in_manual_play_and_the_settings_in_the_benchmark(bool touchControl, string dropped, string kept)
    {
        var level = ControllerFixture.Load(new ControllerSetup { TouchControl = touchControl });
        var scenes = level.Engine.Scenes;
        // Objects the menu keeps alive across loads; the next load brings the level again.
        foreach (var name in new[] { "CanvasScoreBoard", "Settings" }) scenes.KeepAcrossLoads(scenes.Create(name));
        scenes.LoadScene(ControllerFixture.LevelName);
        level.Frame();
        level.Frame();

        Assert.Null(scenes.Find(dropped));
        Assert.NotNull(scenes.Find(kept));
    }

    [Fact]
    public void Back_to_menu_loads_the_menu_at_normal_speed_without_the_settings_and_score_board()
    {
        var level = ControllerFixture.Load(new ControllerSetup { TouchControl = false });
        var scenes = level.Engine.Scenes;
        // The benchmark keeps the score board it finds at load until the player leaves.
        scenes.KeepAcrossLoads(scenes.Create("CanvasScoreBoard"));
        scenes.LoadScene(ControllerFixture.LevelName);
        level.Frames(2);
        Assert.NotNull(scenes.Find("CanvasScoreBoard"));
        // Settings is created only after the load, because the benchmark's awake hook would have
        // removed it during that load and left BackToMenu nothing to remove.
        scenes.KeepAcrossLoads(scenes.Create("Settings"));

        level.Manager.BackToMenu();
        level.Frame();

        Assert.Equal("MainMenu", scenes.ActiveSceneName);
        Assert.Null(scenes.Find("Settings"));
        Assert.Null(scenes.Find("CanvasScoreBoard"));
        Assert.Equal(1f, level.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_money_notice_shows_at_full_strength_and_fades_in_one_second_of_game_time()
    {
        var level = ControllerFixture.Load();
        level.Frame();
        var manager = level.Manager;

        manager.ThrowMoneyMessage();
        Assert.Equal(1f, manager.MoneyMessage.Color.A);
        Assert.True(manager.ErrorSound.IsPlaying);
        // Two frames are 0.5 s, so half the strength is left and only the alpha has changed. Three
        // more make 1.25 s, past the end of the fade, where alpha must rest at exactly 0 and not
        // turn negative.
        level.Frames(2);
        Assert.Equal(0.5f, manager.MoneyMessage.Color.A);
        Assert.Equal(1f, manager.MoneyMessage.Color.R);
        level.Frames(3);
        Assert.Equal(0f, manager.MoneyMessage.Color.A);
    }
}
