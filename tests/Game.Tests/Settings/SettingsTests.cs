/*
 * Tests the Settings component from stored value to engine state to toggle. A test usually
 * prepares the store, opens the menu scene so that awake and start hooks run, and then compares
 * three things: the stored numbers, what the engine has in force and which toggles are on. Whether
 * HasPlayed is stored separates a first start, which fills in defaults and leaves the toggles
 * alone, from a later one, which switches the matching toggles on. Further tests cover clicks,
 * values without a toggle, scene changes and a restart.
 */
using Merla.Platform.Audio;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.StoredChoices;

public sealed class SettingsTests
{
    /// <summary>
    /// The order is significant: it is the order in which a first start writes the keys, and it
    /// gives the layout of each array compared with Stored.
    /// </summary>
    private static readonly string[] Keys = ["HasPlayed", "Quality", "Sound", "Shadow", "Texture", "Shader"];

    private static int[] Stored(Engine engine) => [.. Keys.Select(k => engine.Settings.GetInt(k))];

    /// <summary>
    /// Also writes 1 to HasPlayed, so the next menu load is treated as a later start and the
    /// defaults are not filled in.
    /// </summary>
    private static void Store(Engine engine, int quality, int sound, int shadow, int texture, int shader)
    {
        int[] values = [1, quality, sound, shadow, texture, shader];
        for (int i = 0; i < Keys.Length; i++) engine.Settings.SetInt(Keys[i], values[i]);
    }

    [Fact]
    public void The_first_start_stores_the_defaults_in_order_applies_them_and_leaves_the_toggles_as_built()
    {
        var world = new SettingsWorld();
        // Moves the engine off the default level, so that reading level 1 afterwards proves the
        // default was applied.
        world.Quality.SetQualityLevel(4);
        var built = new List<string>();

        world.Host.Load(SettingsWorld.Menu);
        // Taken between the load and the first frame, before the start hooks run, to record the
        // panel as it was built.
        built.AddRange(world.TogglesOn());
        world.Host.Frame();

        var settings = world.UserSettings!;
        Assert.Equal(Keys, world.Engine.Settings.Keys);
        // In key order: played, quality 1, sound 1 (mono), shadow 2 (none), texture 0, shader 2.
        Assert.Equal([1, 1, 1, 2, 0, 2], Stored(world.Engine));
        Assert.Equal(1, world.Quality.CurrentIndex);
        Assert.Equal(SpeakerMode.Mono, world.Engine.Audio.GetConfiguration().SpeakerMode);
        Assert.Equal(ShadowQuality.Disable, world.Quality.Shadows);
        Assert.Equal((0, 2), (settings.textureLevel, settings.shaderLevel));
        Assert.Equal(["Quality1", "Sound1", "Shadow2", "Texture0", "Shader2", "RenderSize1", "Fullscreen0", "VSync0", "NetworkChecks1"], built);
        Assert.Equal(built, world.TogglesOn());
    }

    [Fact]
    public void The_first_start_switches_no_toggle_of_a_panel_built_all_off()
    {
        var host = new HeadlessHost(new EngineOptions { RethrowHookErrors = true });
        var settings = host.Engine.Scenes.Create("Settings").AddComponent<Settings>();
        var toggles = Enumerable.Range(0, 5).Select(i => host.Engine.Scenes.Create($"T{i}").AddComponent<Toggle>()).ToList();
        int calls = 0;
        // Counts changes on all five toggles, so that one switched on and off again would be
        // noticed too.
        foreach (var toggle in toggles) toggle.OnValueChanged.AddListener(_ => calls++);
        (settings.qualityToggles, settings.soundToggles, settings.shadowToggles, settings.textureToggles, settings.shaderToggles) =
            ([toggles[0]], [toggles[1]], [toggles[2]], [toggles[3]], [toggles[4]]);

        host.Frame();

        Assert.All(toggles, t => Assert.False(t.IsOn));
        Assert.Equal(0, calls);
        Assert.Equal(1, host.Engine.Settings.GetInt("HasPlayed"));
    }

    [Fact]
    public void A_choice_stored_before_the_first_start_survives_the_defaults_and_shows_on_its_toggle()
    {
        var world = new SettingsWorld();
        // HasPlayed stays unset, so this is still a first start: the defaults fill the missing
        // keys only, and quality 4 is kept instead of 1.
        world.Engine.Settings.SetInt("Quality", 4);

        world.Open(SettingsWorld.Menu);

        Assert.Equal([1, 4, 1, 2, 0, 2], Stored(world.Engine));
        Assert.Equal(4, world.Quality.CurrentIndex);
        Assert.True(world.Toggle("Quality4").IsOn);
    }

    /// <summary>
    /// Shadow numbers do not follow their cost: 0 is hard shadows only, 1 is all and 2 is none.
    /// Render size, fullscreen, vertical sync and network checks are not stored here, so their
    /// toggles are the same in each case.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 1, 2, 4, ShadowQuality.All, new[] { "Quality3", "Sound2", "Shadow1", "Texture2", "Shader4", "RenderSize1", "Fullscreen0", "VSync0", "NetworkChecks1" })]
    [InlineData(0, 7, 0, 1, 0, ShadowQuality.HardOnly, new[] { "Quality0", "Sound7", "Shadow0", "Texture1", "Shader0", "RenderSize1", "Fullscreen0", "VSync0", "NetworkChecks1" })]
    [InlineData(5, 1, 2, 0, 1, ShadowQuality.Disable, new[] { "Quality5", "Sound1", "Shadow2", "Texture0", "Shader1", "RenderSize1", "Fullscreen0", "VSync0", "NetworkChecks1" })]
    public void A_later_start_applies_the_stored_choices_and_switches_their_toggles_on(
        int quality, int sound, int shadow, int texture, int shader, ShadowQuality shadows, string[] togglesOn)
    {
        var world = new SettingsWorld();
        Store(world.Engine, quality, sound, shadow, texture, shader);

        world.Open(SettingsWorld.Menu);

        var settings = world.UserSettings!;
        Assert.Equal(quality, world.Quality.CurrentIndex);
        Assert.Equal((SpeakerMode)sound, world.Engine.Audio.GetConfiguration().SpeakerMode);
        Assert.Equal(shadows, world.Quality.Shadows);
        Assert.Equal((texture, shader), (settings.textureLevel, settings.shaderLevel));
        Assert.Equal([1, quality, sound, shadow, texture, shader], Stored(world.Engine));
        Assert.Equal(togglesOn, world.TogglesOn());
        // Sound values start at 1 while the list starts at 0, so the toggle for value 7 sits at
        // index 6.
        Assert.Same(settings.soundToggles[sound - 1], world.Toggle($"Sound{sound}"));
    }

    [Fact]
    public void The_audio_output_restarts_with_the_stored_speaker_mode_and_the_rest_of_its_configuration()
    {
        var world = new SettingsWorld();
        // Only the speaker mode may change when the menu opens; the other four figures must come
        // through the audio restart as they are.
        var captured = new AudioConfiguration(SpeakerMode.Quad, 512, 44100, 16, 64);
        world.Engine.Audio.Reset(captured);
        Store(world.Engine, 2, 2, 2, 0, 2);

        world.Open(SettingsWorld.Menu);

        Assert.Equal(captured with { SpeakerMode = SpeakerMode.Stereo }, world.Engine.Audio.GetConfiguration());
    }

    [Theory]
    [InlineData(ShadowChoice.HardOnly, ShadowQuality.HardOnly)]
    [InlineData(ShadowChoice.All, ShadowQuality.All)]
    [InlineData(ShadowChoice.None, ShadowQuality.Disable)]
    [InlineData(5, ShadowQuality.HardOnly)]
    [InlineData(-1, ShadowQuality.HardOnly)]
    public void SetShadows_maps_the_three_choices_leaves_others_alone_and_stores_every_value(int choice, ShadowQuality expected)
    {
        var world = new SettingsWorld();
        world.Open(SettingsWorld.Menu);
        // Gives the shadows a known state first. The values 5 and -1 match no choice, so they must
        // leave HardOnly in force although the number itself is stored.
        world.UserSettings!.SetShadows(ShadowChoice.HardOnly);

        world.UserSettings.SetShadows(choice);

        Assert.Equal(expected, world.Quality.Shadows);
        Assert.Equal(choice, world.Engine.Settings.GetInt("Shadow"));
    }

    [Fact]
    public void The_panel_has_a_toggle_per_value_inside_its_content_area_none_overlapping()
    {
        var world = new SettingsWorld();
        world.Open(SettingsWorld.Menu);
        var settings = world.UserSettings!;

        Assert.Equal([6, 7, 3, 3, 5], new[] { settings.qualityToggles, settings.soundToggles, settings.shadowToggles, settings.textureToggles, settings.shaderToggles }.Select(l => l.Count));
        Assert.Equal(["Very Low", "Low", "Medium", "High", "Very High", "Ultra"], settings.qualityToggles.Select(Caption));
        Assert.Equal(["Mono", "Stereo", "Quad", "Surround", "5.1", "7.1", "Pro Logic"], settings.soundToggles.Select(Caption));
        var content = world.Engine.Scenes.Find("Content")!.GetComponent<UiRect>()!.GetCanvasRect();
        // Takes in the toggles of the whole scene, including those outside the five groups counted
        // above.
        var cells = world.Engine.Scenes.FindComponents<Toggle>().Select(t => t.GetComponent<UiRect>()!.GetCanvasRect()).ToList();
        Assert.All(cells, c => Assert.True(content.Contains(c.Min) && content.Contains(c.Max), $"{c} leaves {content}"));
        // Compares each pair once. Two cells overlap only if they intersect on both axes, and the
        // strict comparisons let cells share an edge.
        for (int i = 0; i < cells.Count; i++)
            for (int j = i + 1; j < cells.Count; j++)
                Assert.False(cells[i].X < cells[j].Max.X && cells[j].X < cells[i].Max.X && cells[i].Y < cells[j].Max.Y && cells[j].Y < cells[i].Max.Y,
                    $"{cells[i]} overlaps {cells[j]}");
    }

    private static string Caption(Toggle toggle) => toggle.SceneObject.FindChild("Label")!.GetComponent<Label>()!.Text;

    [Fact]
    public void Clicking_a_toggle_applies_and_stores_its_choice_at_once()
    {
        var world = new SettingsWorld();
        world.Open(SettingsWorld.Menu);
        var settings = world.UserSettings!;

        world.Click("Quality4");
        world.Click("Sound2");
        world.Click("Shadow1");
        world.Click("Texture2");
        world.Click("Shader3");

        // The clicked numbers replace the first-start defaults 1, 1, 2, 0, 2 with no separate save
        // step.
        Assert.Equal([1, 4, 2, 1, 2, 3], Stored(world.Engine));
        Assert.Equal(4, world.Quality.CurrentIndex);
        // The level's own figures have to follow the click, not just its index.
        Assert.Equal(4, world.Quality.AntiAliasing);
        Assert.Equal(SpeakerMode.Stereo, world.Engine.Audio.GetConfiguration().SpeakerMode);
        Assert.Equal(ShadowQuality.All, world.Quality.Shadows);
        Assert.Equal((2, 3), (settings.textureLevel, settings.shaderLevel));
        Assert.Equal(["Quality4", "Sound2", "Shadow1", "Texture2", "Shader3", "RenderSize1", "Fullscreen0", "VSync0", "NetworkChecks1"], world.TogglesOn());
    }

    [Fact]
    public void A_new_quality_level_keeps_the_users_shadow_choice_over_the_levels_own()
    {
        var world = new SettingsWorld();
        world.Open(SettingsWorld.Menu);

        world.Click("Quality5");

        // Guards the premise: level 5 brings full shadows of its own, so Disable below can only be
        // the user's stored choice, applied over the level.
        Assert.Equal(ShadowQuality.All, QualitySettings.ProjectLevels[5].Shadows);
        Assert.Equal(ShadowQuality.Disable, world.Quality.Shadows);
    }

    [Fact]
    public void Stored_values_without_a_toggle_are_clamped_or_logged_never_fatal()
    {
        var world = new SettingsWorld();
        // None of these values has a toggle: quality ends at 5, sound begins at 1, shadow and
        // texture end at 2 and shader ends at 4.
        Store(world.Engine, quality: 9, sound: 0, shadow: 5, texture: 7, shader: 5);

        world.Open(SettingsWorld.Menu);

        Assert.Equal(5, world.Quality.CurrentIndex);
        // Only quality is written back after clamping, from 9 to 5; the other numbers stay in the
        // store as they were.
        Assert.Equal([1, 5, 0, 5, 7, 5], Stored(world.Engine));
        // Sound 0 has no toggle but is still a speaker mode, so it is applied. Shadow 5 is not a
        // choice, which leaves the full shadows of level 5 in place.
        Assert.Equal(SpeakerMode.Raw, world.Engine.Audio.GetConfiguration().SpeakerMode);
        Assert.Equal(ShadowQuality.All, world.Quality.Shadows);
        // Only the quality toggle moved; the other groups still show what the panel was built with.
        Assert.Equal(["Quality5", "Sound1", "Shadow2", "Texture0", "Shader2", "RenderSize1", "Fullscreen0", "VSync0", "NetworkChecks1"], world.TogglesOn());
        var warnings = world.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Contains(warnings, m => m.Contains("Quality level 9 does not exist"));
        foreach (var key in new[] { "\"Sound\" 0", "\"Shadow\" 5", "\"Texture\" 7", "\"Shader\" 5" })
            Assert.Contains(warnings, m => m.Contains(key) && m.Contains("has no toggle"));
    }

    [Fact]
    public void The_settings_object_survives_into_a_level_and_a_fresh_menu_reapplies_the_stored_choices()
    {
        var world = new SettingsWorld();
        world.Open(SettingsWorld.Menu);
        world.Click("Sound3");
        var first = world.UserSettings!;

        world.Open(SettingsWorld.Level);
        // The same instance is found after the scene change, so the object is carried over and not
        // built anew.
        Assert.Same(first, world.UserSettings);

        // Going back to the menu destroys the old object; the menu brings its own.
        world.Engine.Scenes.Destroy(first.SceneObject);
        // Puts the audio output back to its default, so that the mode asserted below has to be set
        // again from the stored choice.
        world.Engine.Audio.Reset(AudioConfiguration.Default);
        world.Open(SettingsWorld.Menu);
        Assert.NotSame(first, world.UserSettings);
        Assert.Equal(SpeakerMode.Quad, world.Engine.Audio.GetConfiguration().SpeakerMode);
        Assert.True(world.Toggle("Sound3").IsOn);
    }

    [Fact]
    public void Choices_persist_across_a_restart_of_the_engine_in_the_same_data_folder()
    {
        var data = Directory.CreateTempSubdirectory("merla-settings-").FullName;
        try
        {
            var before = new SettingsWorld(data);
            before.Open(SettingsWorld.Menu);
            before.Click("Quality0");
            before.Click("Shadow0");
            before.Click("Texture1");
            before.Click("Shader4");
            // The first engine is shut down before a second one opens the same folder, as in a
            // real restart.
            before.Engine.Shutdown();

            var after = new SettingsWorld(data);
            after.Open(SettingsWorld.Menu);

            Assert.Equal(0, after.Quality.CurrentIndex);
            Assert.Equal(ShadowQuality.HardOnly, after.Quality.Shadows);
            Assert.Equal(["Quality0", "Sound1", "Shadow0", "Texture1", "Shader4", "RenderSize1", "Fullscreen0", "VSync0", "NetworkChecks1"], after.TogglesOn());
            // The choices must also reach rendered objects: shader 4 selects the bumped specular
            // material, and texture 1 the second texture of the tower's set.
            after.Open(SettingsWorld.Level);
            var tower = after.Renderer("Tower").Material!;
            Assert.Equal(ShaderKind.BumpedSpecular, tower.Shader);
            Assert.Same(after.Sets["Tower"].Textures[1], tower.MainTexture);
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            Directory.Delete(data, recursive: true);
        }
    }
}
