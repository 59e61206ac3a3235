/*
 * Covers the benchmark presets and the tables they draw on: quality levels, texture levels and
 * material sets. A preset becomes a scene object whose awake hook applies quality and shadows
 * directly, without writing to the stored settings. The remaining tests hold the tables to rules
 * that other code can lean on, such as costs that never fall from one level to the next and one
 * texture per texture level.
 */
using Merla.Platform.Core;
using Merla.Platform.Rendering;

namespace Merla.Game.Tests.StoredChoices;

public sealed class PresetAndQualityTests
{
    [Theory]
    [InlineData(1, "Medium", ShadowQuality.HardOnly)]
    [InlineData(2, "High", ShadowQuality.HardOnly)]
    [InlineData(3, "Ultra", ShadowQuality.All)]
    public void Each_benchmark_preset_applies_its_quality_and_shadows_at_awake_without_storing_anything(int testNo, string quality, ShadowQuality shadows)
    {
        var host = new HeadlessHost(new EngineOptions { RethrowHookErrors = true });
        // Starts from the lowest level, so the level asserted below can only have come from the
        // preset.
        host.Engine.Rendering.Quality.SetQualityLevel(0);
        host.Engine.Scenes.Register("AutoTest", engine => TestPresets.ForTest(testNo).CreateObject(engine));

        // The load happens at the end of this frame: only awake hooks have run when it returns.
        host.Load("AutoTest");

        Assert.Equal(quality, host.Engine.Rendering.Quality.Current.Name);
        Assert.Equal(shadows, host.Engine.Rendering.Quality.Shadows);
        Assert.Empty(host.Engine.Settings.Keys);
        Assert.NotNull(host.Engine.Scenes.Find("SettingsAuto")!.GetComponent<SettingsAutoTest>());
    }

    [Fact]
    public void The_presets_grow_heavier_from_test_to_test_and_there_are_three()
    {
        TestPreset[] presets = [TestPresets.Test1, TestPresets.Test2, TestPresets.Test3];
        for (int i = 1; i < presets.Length; i++)
        {
            // Quality must rise strictly from test to test, whereas two neighbouring tests may
            // share a texture level.
            Assert.True(presets[i].QualityLevel > presets[i - 1].QualityLevel);
            Assert.True(presets[i].TextureLevel >= presets[i - 1].TextureLevel);
        }
        Assert.All(presets, p => Assert.InRange(p.TextureLevel, 0, TextureLevels.Highest));
        Assert.Throws<ArgumentOutOfRangeException>(() => TestPresets.ForTest(4));
    }

    [Fact]
    public void A_preset_level_outside_the_list_is_clamped_with_a_warning()
    {
        var host = new HeadlessHost(new EngineOptions { RethrowHookErrors = true });
        var log = new MemoryLogProvider();
        host.Engine.Logging.AddProvider(log);

        // No frame is run afterwards: adding the component is enough for its awake hook to apply
        // the levels.
        host.Engine.Scenes.Create("SettingsAuto").AddComponent(new SettingsAutoTest { qualityLevel = 12, shadowLevel = 9 });

        // Six levels exist, so 12 is clamped to index 5. Shadow value 9 matches no choice, and the
        // shadows read All, which is also that level's own setting.
        Assert.Equal(5, host.Engine.Rendering.Quality.CurrentIndex);
        Assert.Equal(ShadowQuality.All, host.Engine.Rendering.Quality.Shadows);
        Assert.Contains(log.Messages, m => m.Contains("Quality level 12 does not exist"));
    }

    [Fact]
    public void Every_quality_level_costs_at_least_as_much_as_the_one_below_and_the_extremes_differ_in_every_figure()
    {
        var levels = QualitySettings.ProjectLevels;
        Assert.Equal(["Very Low", "Low", "Medium", "High", "Very High", "Ultra"], levels.Select(l => l.Name));
        // TextureLimit is negated because it works the other way round: a lower limit counts as
        // the more costly one.
        Func<QualityLevel, float>[] costs =
        [
            l => l.RenderScale, l => l.AntiAliasing, l => l.ShadowMapSize, l => l.ShadowDistance, l => l.ShadowSoftness,
            l => l.ParticleBudget, l => l.DrawDistance, l => -l.TextureLimit,
        ];
        foreach (var cost in costs)
        {
            for (int i = 1; i < levels.Count; i++) Assert.True(cost(levels[i]) >= cost(levels[i - 1]), $"{levels[i].Name} is cheaper than {levels[i - 1].Name}");
            // Neighbouring levels may tie in a figure, so this also demands a strict rise from the
            // first level to the last.
            Assert.True(cost(levels[^1]) > cost(levels[0]));
        }
    }

    [Fact]
    public void Texture_levels_double_in_size_and_every_material_set_carries_one_texture_and_normal_map_per_level()
    {
        var levels = TextureLevels.All;
        for (int i = 1; i < levels.Count; i++) Assert.Equal(levels[i - 1].Resolution * 2, levels[i].Resolution);

        var set = MaterialSet.Create("Tank", Color.White, seed: 9);

        // Order matters as well as count: the texture at index i must have the resolution of
        // texture level i, so that a level can serve as an index into the set.
        Assert.Equal(levels.Select(l => l.Resolution), set.Textures.Select(t => t.Resolution));
        Assert.Equal(levels.Select(l => l.Resolution), set.NormalMaps.Select(t => t.Resolution));
        Assert.All(set.NormalMaps, t => Assert.Equal(TextureKind.Normal, t.Kind));
        Assert.Equal([ShaderKind.Standard, ShaderKind.Diffuse, ShaderKind.BumpedDiffuse, ShaderKind.BumpedSpecular],
            new[] { set.Standard, set.Diffuse, set.BumpedDiffuse, set.BumpedSpecular }.Select(m => m.Shader));
    }

    [Fact]
    public void A_set_from_a_scenes_own_assets_asks_for_each_texture_levels_size_and_each_shaders_material()
    {
        var materials = new Dictionary<ShaderKind, Material>();
        // Makes one material per shader on first request and hands out the same instance
        // afterwards, which lets the Assert.Same checks below compare identity.
        Material Of(ShaderKind shader) => materials.TryGetValue(shader, out var m) ? m : materials[shader] = new Material($"Rock {shader}", shader);

        var set = MaterialSet.From("Rock",
            size => new Texture($"Rock {size}", TextureKind.Albedo, 1, Color.White, size),
            size => new Texture($"Rock {size} normal", TextureKind.Normal, 1, Color.White, size),
            Of);

        // The sizes come from the texture levels and are passed to the two factories, each twice
        // the one before.
        Assert.Equal([256, 512, 1024], set.Textures.Select(t => t.Resolution));
        Assert.Equal([256, 512, 1024], set.NormalMaps.Select(t => t.Resolution));
        Assert.Same(materials[ShaderKind.Standard], set.Standard);
        Assert.Same(materials[ShaderKind.BumpedSpecular], set.BumpedSpecular);
    }
}
