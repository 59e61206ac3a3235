/*
 * Checks the in-game HUD against its level controller: handing over references, pausing, choosing
 * a speed, losing, restarting and leaving. ControllerFixture loads a level with only the awake
 * hooks run, so most tests step one frame before they act. Results are read from the engine's
 * shared state, namely time scale, master volume and active scene, and from which panels and
 * images are active.
 */
using Bulwark;
using Merla.Game.Tests.Battle.Fixtures;
using Merla.Platform.Input;

namespace Merla.Game.Tests.Battle;

public class UI_ControllerTests
{
    [Fact]
    public void The_hud_hands_its_references_over_before_the_level_controller_starts()
    {
        var level = ControllerFixture.Load();
        var manager = level.Manager;
        var hud = level.Hud;

        // Only awake hooks have run so far.
        Assert.Same(hud, manager._UI_Controller);
        Assert.Same(hud.MoneyMessage, manager.MoneyMessage);
        Assert.Same(hud.MoneyText, manager.MoneyText);
        Assert.Same(hud.BaseHealthBar, manager.BaseHealthBar);
        Assert.Same(hud.WaveNumber, manager.WaveNumber);
        Assert.Same(hud.EnemiesLeftText, manager.EnemiesLeftText);
        Assert.Same(hud.WaveTimer, manager.WaveTimer);
        Assert.Same(hud.ToMenuButton, manager.ToMenuButton);
        Assert.Same(hud.RestartButton, manager.RestartButton);
        Assert.Same(hud.NameText, manager.NameText);
        Assert.Same(hud.DamageText, manager.DamageText);
        Assert.Same(hud.RangeText, manager.RangeText);
        Assert.Same(hud.LevelText, manager.LevelText);
        Assert.Same(hud.UpgradeButtonText, manager.UpgradeButtonText);
        Assert.Same(hud.SellButtonText, manager.SellButtonText);
        Assert.Same(hud.RightPanel, manager.RightPanel);
        Assert.Same(hud.WaveUpperNumber, manager.WaveUpperNumber);
        Assert.Same(hud.PauseMenu, manager.PauseMenu);
        Assert.Same(hud.UpgradeButton, manager.UpgradeButton);
        Assert.True(hud.WaveNumber.SceneObject.ActiveSelf);
        Assert.Equal(level.Engine.Device.Info.DeviceModel, hud.Manufacturer.Text);

        // The first frame starts the controller, and an empty log with the controller still
        // enabled shows that it found all it needs.
        level.Frame();
        Assert.Empty(level.Log.Lines);
        Assert.True(manager.Enabled);
    }

    [Fact]
    public void Without_a_level_controller_the_hud_logs_disables_itself_and_ignores_its_buttons()
    {
        // With no controller in the scene, each button call below must do nothing rather than
        // throw.
        var level = ControllerFixture.Load(new ControllerSetup { WithManager = false });
        var hud = level.Hud;

        hud.Pause();
        hud.CreateTower("lightgun");
        hud.RestartLevel();
        level.PressKey(KeyCode.Escape);

        // One error is logged although four inputs follow, so the report comes from startup and
        // not from each button.
        Assert.Equal(1, level.ErrorCount("GameManager not found!"));
        Assert.False(hud.Enabled);
        Assert.Equal(1f, level.Engine.Time.TimeScale);
        Assert.False(level.PlayImage.ActiveSelf);
        Assert.Null(level.Engine.Scenes.PendingLoad);
    }

    /// <summary>
    /// The speed after a pause depends on the control mode: 1 with touch control, 3 without it.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 3f)]
    public void Escape_pauses_and_mutes_then_resumes_swapping_the_pause_button_images(bool touchControl, float resumedScale)
    {
        var level = ControllerFixture.Load(new ControllerSetup { TouchControl = touchControl });
        level.Frame();
        var engine = level.Engine;

        level.PressKey(KeyCode.Escape);
        Assert.Equal(0f, engine.Time.TimeScale);
        Assert.Equal(0f, engine.Audio.MasterVolume);
        Assert.True(level.Hud.PauseMenu.ActiveSelf);
        Assert.True(level.PlayImage.ActiveSelf);
        Assert.False(level.PauseImage.ActiveSelf);

        level.PressKey(KeyCode.Escape);
        Assert.Equal(resumedScale, engine.Time.TimeScale);
        Assert.Equal(1f, engine.Audio.MasterVolume);
        Assert.False(level.Hud.PauseMenu.ActiveSelf);
        Assert.False(level.PlayImage.ActiveSelf);
        Assert.True(level.PauseImage.ActiveSelf);
    }

    [Fact]
    public void Choosing_a_speed_while_paused_resumes_at_that_speed_but_leaves_sound_and_images()
    {
        var level = ControllerFixture.Load();
        level.Frame();
        // This pauses and mutes first, so the checks below can tell what the speed choice restores
        // from what it leaves.
        level.Hud.PauseMenuShow();

        level.Hud.speedMode(true);

        Assert.Equal(3f, level.Engine.Time.TimeScale);
        Assert.True(level.Manager.fastTime);
        Assert.False(level.Hud.PauseMenu.ActiveSelf);
        // Only the time scale and the menu change. The sound stays muted and the play image stays
        // up, unlike after a resume with Escape.
        Assert.Equal(0f, level.Engine.Audio.MasterVolume);
        Assert.True(level.PlayImage.ActiveSelf);
    }

    [Theory]
    [InlineData(null, 7f)]
    [InlineData(3, 7f)]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    public void A_lost_battle_pauses_after_7_s_of_game_time_by_hand_and_in_test_3_else_at_once(int? testNo, float delay)
    {
        // A null test number means play by hand, the only case given touch control here. A single
        // hit of 100 is enough to lose.
        var level = ControllerFixture.Load(new ControllerSetup { TestNo = testNo, TouchControl = testNo is null, Waves = [new WaveSetup(Damage: 100)] });
        level.Frame();
        var time = level.Engine.Time;

        level.Manager.DamageBase();
        Assert.True(level.DefeatPanel.ActiveSelf);
        Assert.False(level.InGameButtons.ActiveSelf);
        double lostAt = time.ElapsedPrecise;
        // Taken before the wait, because the time scale is 0 once the battle has paused. It is the
        // game time that one frame adds at the current speed.
        float frameGameTime = ControllerFixture.FrameTime * time.TimeScale;
        Assert.True(level.Host.RunUntil(() => time.TimeScale == 0f, 200, ControllerFixture.FrameTime));

        double waited = time.ElapsedPrecise - lostAt;
        // The pause can only be noticed on a frame, so it may come up to one scaled frame late.
        // With a delay of 0 this means within a single frame, and 1e-6 absorbs rounding.
        Assert.InRange(waited, delay, delay + frameGameTime + 1e-6);
        Assert.Equal(0f, level.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void Restarting_resumes_speed_and_sound_then_reloads_the_level()
    {
        var level = ControllerFixture.Load();
        level.Frame();
        // The reloaded level has the same scene name, so only a different controller object can
        // prove that it was rebuilt.
        var first = level.Manager;
        level.Hud.PauseMenuShow();

        level.Hud.RestartLevel();
        // Speed and sound are back before the frame that reloads, so the new level does not begin
        // paused or muted.
        Assert.Equal(1f, level.Engine.Time.TimeScale);
        Assert.Equal(1f, level.Engine.Audio.MasterVolume);
        level.Frame();

        Assert.Equal(ControllerFixture.LevelName, level.Engine.Scenes.ActiveSceneName);
        Assert.NotSame(first, level.Manager);
        Assert.True(first.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_menu_button_goes_back_to_the_menu()
    {
        var level = ControllerFixture.Load();
        level.Frame();

        // The button only requests the change, and the next frame carries it out.
        level.Hud.BackToMenu();
        level.Frame();

        Assert.Equal("MainMenu", level.Engine.Scenes.ActiveSceneName);
    }
}
