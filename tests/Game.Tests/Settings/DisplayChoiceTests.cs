/*
 * Checks how the display choices (fullscreen, render size, vertical sync) travel between the
 * settings panel, the store and the engine's display. DisplayChoices.Attach puts stored values in
 * force before a scene exists, while clicks on the panel both apply and store. The tests keep two
 * things apart: what was chosen, and what is in force in the current scene. The render size acts
 * only in the benchmark scene here, and vertical sync is held off there without touching the
 * stored value.
 */
using Merla.Platform.Core;

namespace Merla.Game.Tests.StoredChoices;

public sealed class DisplayChoiceTests
{
    /// <summary>
    /// The digit in a toggle's name is the value that gets stored: RenderSize2 stores 2 and fixes
    /// 1920x1080. A width of 0 stands for no fixed size, so the RenderSize3 row expects null.
    /// </summary>
    [Theory]
    [InlineData("Fullscreen1", "RenderSize1", "VSync1", true, 1280, 720, true, 1, 1, 1)]
    [InlineData("Fullscreen0", "RenderSize2", "VSync0", false, 1920, 1080, false, 0, 2, 0)]
    [InlineData("Fullscreen1", "RenderSize3", "VSync0", true, 0, 0, false, 1, 3, 0)]
    public void The_display_toggles_apply_and_store_their_choice(string screen, string size, string vsync,
        bool fullscreen, int width, int height, bool vsyncOn, int storedScreen, int storedSize, int storedVSync)
    {
        var world = new SettingsWorld();
        world.Open(SettingsWorld.Menu);
        world.Click("RenderSize2"); // something else first, so every click below changes the display
        world.Click("Fullscreen1");

        world.Click(screen);
        world.Click(size);
        world.Click(vsync);

        var display = world.Engine.Rendering.Display;
        Assert.Equal(fullscreen, display.Fullscreen);
        Assert.Equal(width == 0 ? null : (width, height), display.FixedRenderSize);
        Assert.Equal(vsyncOn, display.VSync);
        var store = world.Engine.Settings;
        Assert.Equal((storedScreen, storedSize, storedVSync),
            (store.GetInt(Settings.FullscreenKey), store.GetInt(Settings.RenderSizeKey), store.GetInt(Settings.VSyncKey)));
    }

    [Fact]
    public void Stored_choices_are_in_force_before_the_first_scene_and_shown_on_the_panel()
    {
        var world = new SettingsWorld();
        // Marks the game as already played, so opening the menu below is a later start and not the
        // first one.
        world.Engine.Settings.SetInt(Settings.HasPlayedKey, 1);
        world.Engine.Settings.SetInt(Settings.FullscreenKey, 1);
        world.Engine.Settings.SetInt(Settings.RenderSizeKey, 2);
        world.Engine.Settings.SetInt(Settings.VSyncKey, 1);

        DisplayChoices.Attach(world.Engine);
        // No scene has been opened yet, so these values can only come from Attach reading the
        // store.
        var display = world.Engine.Rendering.Display;
        Assert.True(display.Fullscreen);
        Assert.Equal((1920, 1080), display.FixedRenderSize);
        Assert.True(display.VSyncInForce);

        world.Open(SettingsWorld.Menu);
        // Sorting by name makes the expected list independent of the panel's own order, in which
        // RenderSize comes before Fullscreen.
        Assert.Equal(["Fullscreen1", "RenderSize2", "VSync1"], world.TogglesOn().Where(n => n.StartsWith("Fullscreen") || n.StartsWith("RenderSize") || n.StartsWith("VSync")).Order());
    }

    [Theory]
    [InlineData(null, "RenderSize1", 1280, 720)] // never chosen: the size results compare at
    [InlineData(0, "RenderSize1", 1280, 720)] // what earlier versions stored for the window's size
    [InlineData(1, "RenderSize1", 1280, 720)]
    [InlineData(2, "RenderSize2", 1920, 1080)]
    [InlineData(3, "RenderSize3", 0, 0)]
    [InlineData(9, "RenderSize1", 1280, 720)]
    public void The_benchmark_draws_at_1280x720_unless_another_render_size_was_chosen(int? stored, string shown, int width, int height)
    {
        var world = new SettingsWorld();
        world.Engine.Settings.SetInt(Settings.HasPlayedKey, 1);
        // A null row leaves the key absent, which is a different case from a stored 0, though both
        // must end at 1280x720.
        if (stored is { } value) world.Engine.Settings.SetInt(Settings.RenderSizeKey, value);

        DisplayChoices.Attach(world.Engine);
        world.Open(SettingsWorld.Menu);

        Assert.Equal([shown], world.TogglesOn().Where(n => n.StartsWith("RenderSize")));
        var display = world.Engine.Rendering.Display;
        // The menu ignores the choice even though it is stored and shown; only the benchmark scene
        // opened next brings it into force.
        Assert.Null(display.RenderSizeInForce);
        world.Open(SettingsWorld.Benchmark);
        Assert.Equal(width == 0 ? null : (width, height), display.RenderSizeInForce);
        world.Open(SettingsWorld.Level);
        Assert.Null(display.RenderSizeInForce); // the hand-played levels fill the window
    }

    [Fact]
    public void Fullscreen_switched_with_F11_is_stored_and_a_fresh_panel_shows_it()
    {
        var world = new SettingsWorld();
        DisplayChoices.Attach(world.Engine);
        world.Open(SettingsWorld.Menu);

        // The change is made on the display itself, past the panel, so both the store and the
        // toggles have to follow the display.
        world.Engine.Rendering.Display.ToggleFullscreen();

        Assert.Equal(1, world.Engine.Settings.GetInt(Settings.FullscreenKey));
        Assert.True(world.Toggle("Fullscreen1").IsOn);
        Assert.False(world.Toggle("Fullscreen0").IsOn);
        // Opening the menu again tests the other direction: the panel must pick up the state when
        // it is built, with no change event to follow.
        world.Open(SettingsWorld.Menu);
        Assert.True(world.Toggle("Fullscreen1").IsOn);
    }

    [Fact]
    public void A_benchmark_test_holds_vertical_sync_off_while_it_runs_and_gives_it_back_after()
    {
        var world = new SettingsWorld();
        world.Open(SettingsWorld.Menu);
        world.Click("VSync1");
        var display = world.Engine.Rendering.Display;
        Assert.True(display.VSyncInForce);

        world.Open(SettingsWorld.Benchmark);
        Assert.False(display.VSyncInForce);
        // The hold must not be written to the store, or the player's choice of 1 would be lost
        // after a benchmark.
        Assert.Equal(1, world.Engine.Settings.GetInt(Settings.VSyncKey));

        world.Open(SettingsWorld.Level);
        Assert.True(display.VSyncInForce);
    }
}
