/*
 * Opens real battle scenes on a headless engine and checks that the chosen shader and texture
 * levels reach the rendered objects. The constructor registers the catalogue's scenes, then Open
 * loads one and runs the frames in which shown objects take their levels. The tests read the
 * result back through Renderers, or through Shown where a hidden object would not have its levels
 * yet. Levels come either from the menu's Settings object or, when a benchmark scene is opened
 * directly, from its preset.
 */
using Merla.Game.Scenes;
using Merla.Platform.Core;
using Merla.Platform.Rendering;

namespace Merla.Game.Tests.StoredChoices;

/// <summary>The quality choices reach the real battle scenes: every rendered object carries its settings.</summary>
public sealed class BattleQualityTests
{
    private readonly HeadlessHost _host = new(new EngineOptions { RandomSeed = 1, Platform = RuntimePlatform.Linux });

    public BattleQualityTests() => SceneCatalog.RegisterAll(_host.Engine);

    /// <summary>Loads a scene and runs two frames: objects the first frame shows (the wave arrows) start in the second.</summary>
    private void Open(string scene)
    {
        _host.Load(scene);
        _host.Frames(2);
    }

    /// <summary>
    /// The query is given again at each use, so it follows the scene that is loaded at that moment.
    /// </summary>
    private IEnumerable<MeshRenderer> Renderers => _host.Engine.Scenes.FindComponents<MeshRenderer>();

    /// <summary>Pooled and hidden objects start, and take their levels, only when first shown.</summary>
    private IEnumerable<MeshRenderer> Shown => Renderers.Where(r => r.SceneObject.ActiveInHierarchy);

    [Theory]
    [InlineData("Level1")]
    [InlineData("AutoTest3")]
    public void Every_rendered_object_of_a_battle_carries_its_material_settings(string scene)
    {
        Open(scene);
        _host.Frames(600);

        // Hidden objects count here too: the component must be attached even where it has not
        // started yet.
        var missing = Renderers.Where(r => r.GetComponent<ObjectSettings>() is null).Select(r => r.SceneObject.Path).ToList();

        // Without this bound a scene that built no renderers would pass, because the list of
        // missing ones would be empty as well.
        Assert.True(Renderers.Count() > 100);
        Assert.Empty(missing);
    }

    [Fact]
    public void A_level_entered_from_the_menu_takes_the_menus_shader_and_texture_levels()
    {
        Open("MainMenu");
        // This component is used again in the second pass, after Level1 has been loaded, so the
        // test relies on the menu's object outliving the scene change.
        var settings = _host.Engine.Scenes.Find(Settings.ObjectName)!.GetComponent<Settings>()!;

        var kinds = new Dictionary<int, HashSet<ShaderKind>>();
        foreach (int level in new[] { ShaderLevels.Standard, ShaderLevels.BumpedSpecular })
        {
            settings.setShaderType(level);
            settings.setTextRes(TextureLevels.Highest);
            Open("Level1");
            Assert.All(Shown, r => Assert.Equal(level, r.GetComponent<ObjectSettings>()!.ShaderLevel));
            kinds[level] = [.. Shown.Select(r => r.SharedMaterial!.Shader)];
            var terrain = _host.Engine.Scenes.Find("Terrain")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
            Assert.Equal(TextureLevels.All[TextureLevels.Highest].Resolution, terrain.MainTexture!.Resolution);
            // For Standard both the normal map and the keyword must be gone. For BumpedSpecular
            // the expected value is false, so at least one of the two must be present.
            Assert.Equal(level == ShaderLevels.Standard, !terrain.HasTexture(Material.NormalMapProperty) && !terrain.Keywords.Contains(Material.NormalMapKeyword));
        }

        Assert.Equal([ShaderKind.Standard], kinds[ShaderLevels.Standard]);
        Assert.Equal([ShaderKind.BumpedSpecular], kinds[ShaderLevels.BumpedSpecular]);
    }

    [Theory]
    [InlineData("AutoTest1", 1)]
    [InlineData("AutoTest2", 2)]
    public void A_benchmark_scene_opened_without_the_menu_follows_its_preset(string scene, int test)
    {
        var preset = TestPresets.ForTest(test);
        Open(scene);

        var terrain = _host.Engine.Scenes.Find("Terrain")!.GetComponent<ObjectSettings>()!;

        Assert.Equal(preset.ShaderLevel, terrain.ShaderLevel);
        Assert.Equal(preset.TextureLevel, terrain.TextureLevel);
        // Selecting the paths makes a failure name the objects that missed the preset.
        Assert.Empty(Shown.Where(r => r.GetComponent<ObjectSettings>()!.ShaderLevel != preset.ShaderLevel).Select(r => r.SceneObject.Path));
    }
}
