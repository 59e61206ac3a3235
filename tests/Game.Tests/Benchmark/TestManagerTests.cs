/*
 * Checks the frame rate display of TestManager and its way back to the main menu. The constructor
 * registers a tiny menu scene and puts the manager above its label; each test then drives frames
 * and reads the label or the scene state.
 */
using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Benchmark;

public sealed class TestManagerTests
{
    private readonly HeadlessHost _host = new(new EngineOptions { RethrowHookErrors = true });
    private readonly TestManager _manager;
    private readonly Label _display;

    public TestManagerTests()
    {
        _host.Engine.Scenes.Register("MainMenu", static e => e.Scenes.Create("Menu"));
        _host.Engine.Scenes.Register("AutoTest1", static _ => { });
        var holder = _host.Engine.Scenes.Create("TestManager");
        _display = _host.Engine.Scenes.Create("Display", holder).AddComponent<Label>();
        _manager = holder.AddComponent(new TestManager { display_Text = _display });
    }

    [Theory]
    [InlineData(0.016f, 0f, "62")]
    [InlineData(0.016f, 3f, "62")]
    [InlineData(2f, 1f, "0")]
    public void Shows_the_rate_of_the_last_real_frame_whatever_the_time_scale(float frameTime, float timeScale, string shown)
    {
        _host.Engine.Time.TimeScale = timeScale;
        // Would show 100. The text must come from the next frame alone: 1 / 0.016 is about 62.5
        // and shows 62, and 1 / 2 shows 0, so fractions are not rounded up.
        _host.Frame(0.01f);
        _host.Frame(frameTime);

        Assert.Equal(shown, _display.Text);
        Assert.Equal(int.Parse(shown), _manager.avgFrameRate);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Return_to_the_menu_loads_it_and_removes_the_settings_object(bool settingsExists)
    {
        // A kept object survives a scene load, so the manager has to remove it itself, and must
        // also cope when there is none.
        if (settingsExists) _host.Engine.Scenes.KeepAcrossLoads(_host.Engine.Scenes.Create("Settings"));
        // The report leaves the game paused and muted.
        _host.Engine.Time.TimeScale = 0f;
        _host.Engine.Audio.MasterVolume = 0f;

        _manager.ReturnMainMenu();
        // The load takes effect in this frame.
        _host.Frame();

        Assert.Equal("MainMenu", _host.Engine.Scenes.ActiveSceneName);
        Assert.Equal((1f, 1f), (_host.Engine.Time.TimeScale, _host.Engine.Audio.MasterVolume));
        Assert.Null(_host.Engine.Scenes.Find("Settings"));
        Assert.NotNull(_host.Engine.Scenes.Find("Menu"));
    }
}
