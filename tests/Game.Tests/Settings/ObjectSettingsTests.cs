/*
 * Checks how ObjectSettings dresses a rendered object when it starts: it takes a shader and a
 * texture level from a source, picks the matching material of its MaterialSet and gives the
 * renderer a copy. The source is the user's Settings object if there is one, otherwise the scene's
 * SettingsAutoTest preset, unless settings2 has been set by hand. Most tests build a Fixture,
 * change levels or shared materials, and then run one frame so that the object starts. Order
 * matters, because levels are read at start and later changes leave started objects alone. The
 * shared materials of a set are written to along the way, so several tests look at them as well as
 * at the copies.
 */
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Rendering;

namespace Merla.Game.Tests.StoredChoices;

public sealed class ObjectSettingsTests
{
    private const string Normal = Material.NormalMapProperty;
    private const string Keyword = Material.NormalMapKeyword;

    /// <summary>
    /// A scene with a preset of the given levels and one rendered object that starts on a material of its
    /// own; with <paramref name="userSettings"/> also a "Settings" object, which starts first (its first run).
    /// </summary>
    private sealed class Fixture
    {
        /// <summary>
        /// The property initialisers below run before this body, so Host, Set and Original already
        /// exist here. The user's Settings is created before the crate, so by the time the crate
        /// starts it holds its first-run levels, shader 2 and texture 0.
        /// </summary>
        public Fixture(int shaderLevel, int textureLevel, bool userSettings = false)
        {
            if (userSettings) User = Host.Engine.Scenes.Create("Settings").AddComponent<Settings>();
            Host.Engine.Scenes.Create("SettingsAuto").AddComponent(new SettingsAutoTest { shaderLevel = shaderLevel, textureLevel = textureLevel, qualityLevel = 2 });
            var rendered = Host.Engine.Scenes.Create("Crate");
            Renderer = rendered.AddComponent(new MeshRenderer(Mesh.Box(Vector3.One), Original));
            Object = ObjectSettingsFactory.Attach(rendered, Set);
        }

        /// <summary>
        /// Rethrowing makes an exception inside a component's hook fail the test instead of ending
        /// up only in the engine's handling of it.
        /// </summary>
        public HeadlessHost Host { get; } = new(new EngineOptions { RethrowHookErrors = true });
        public MaterialSet Set { get; } = MaterialSet.Create("Crate", Color.FromBytes(150, 120, 80), seed: 7);
        public Material Original { get; } = new("Scene's own", ShaderKind.Diffuse);
        public Settings? User { get; }
        public MeshRenderer Renderer { get; }
        public ObjectSettings Object { get; }

        /// <summary>
        /// Maps the names used in the test rows to the set's shared materials. Any other name, such
        /// as "original" for level 5, gives the material the crate was built with.
        /// </summary>
        public Material Shared(string name) => name switch
        {
            "standard" => Set.Standard,
            "diffuse" => Set.Diffuse,
            "bumped diffuse" => Set.BumpedDiffuse,
            "bumped specular" => Set.BumpedSpecular,
            _ => Original,
        };
    }

    /// <summary>
    /// Level 1 and level 0 use the same standard material and differ in normal map and keyword.
    /// Levels 3 and 4 have a normal map but no keyword. Level 5 matches no material of the set, so
    /// the object stays on its own, yet still gets the main texture.
    /// </summary>
    [Theory]
    [InlineData(0, "standard", false, false)]
    [InlineData(1, "standard", true, true)]
    [InlineData(2, "diffuse", false, false)]
    [InlineData(3, "bumped diffuse", true, false)]
    [InlineData(4, "bumped specular", true, false)]
    [InlineData(5, "original", false, false)]
    public void Each_shader_level_gives_its_material_normal_map_and_keyword_and_every_level_sets_the_main_texture(
        int shaderLevel, string material, bool normalMapped, bool keyword)
    {
        var f = new Fixture(shaderLevel, textureLevel: 1);
        // The shared standard material carries a previous object's normal map: level 0 must clear it.
        f.Set.Standard.EnableKeyword(Keyword);
        f.Set.Standard.SetTexture(Normal, f.Set.NormalMaps[2]);

        f.Host.Frame();

        var own = f.Renderer.Material!;
        Assert.True(f.Renderer.HasOwnMaterial);
        // The renderer holds a copy, so it is matched to its source by shader and name and not by
        // reference.
        Assert.Equal(f.Shared(material).Shader, own.Shader);
        Assert.Equal(f.Shared(material).Name, own.Name);
        Assert.Same(f.Set.Textures[1], own.MainTexture);
        // With texture level 1 the normal map has to be the one at index 1; the map from index 2
        // planted above must not show through at any level.
        Assert.Equal(normalMapped ? f.Set.NormalMaps[1] : null, own.GetTexture(Normal));
        Assert.Equal(keyword, own.IsKeywordEnabled(Keyword));
    }

    /// <summary>
    /// The last row pairs a shader level without a material and a texture level past the end: 9 is
    /// brought down to index 2, and the prediction has to make the same correction.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    [InlineData(5, 9)]
    public void The_textures_it_may_choose_before_it_starts_are_the_ones_it_then_gives_its_object(int shaderLevel, int textureLevel)
    {
        var f = new Fixture(shaderLevel, textureLevel);
        // Listing the choices before the frame matters, since they are a forecast that must be
        // right while the object has not started.
        var choices = ((ITextureChoices)f.Object).TextureChoices.ToList();

        f.Host.Frame();

        var own = f.Renderer.Material!;
        Assert.Equal(own.Textures.Values.ToHashSet(), choices.ToHashSet());
        // Shader levels 1, 3 and 4 add a normal map to the main texture, which makes two; the
        // others have the main texture alone.
        Assert.Equal(shaderLevel is 1 or 3 or 4 ? 2 : 1, choices.Count);
    }

    [Fact]
    public void With_both_sources_present_it_may_choose_the_levels_of_either()
    {
        var f = new Fixture(shaderLevel: 3, textureLevel: 2, userSettings: true);
        // No frame has run, so Settings has not loaded its own levels and these assignments stand.
        f.User!.shaderLevel = 2;
        f.User.textureLevel = 0;

        var choices = ((ITextureChoices)f.Object).TextureChoices.ToHashSet();

        // The preset (shader 3, texture 2) contributes texture 2 and normal map 2. The user's
        // levels (shader 2, texture 0) add only texture 0, because diffuse has no normal map.
        Assert.Equal(new[] { f.Set.Textures[0], f.Set.Textures[2], f.Set.NormalMaps[2] }.ToHashSet(), choices);
    }

    [Fact]
    public void Shader_level_0_leaves_the_shared_standard_material_without_normal_map_or_keyword()
    {
        var f = new Fixture(shaderLevel: 0, textureLevel: 2);
        f.Set.Standard.EnableKeyword(Keyword);
        f.Set.Standard.SetTexture(Normal, f.Set.NormalMaps[0]);

        f.Host.Frame();

        // These look at the set's shared material and not at the crate's copy: the clearing is
        // done on the shared one.
        Assert.False(f.Set.Standard.HasTexture(Normal));
        Assert.False(f.Set.Standard.IsKeywordEnabled(Keyword));
    }

    [Fact]
    public void Each_object_keeps_its_own_copy_while_the_shared_material_keeps_the_last_objects_normal_map()
    {
        var f = new Fixture(shaderLevel: 3, textureLevel: 0);
        f.Host.Frame();
        var preset = f.Host.Engine.Scenes.Find("SettingsAuto")!.GetComponent<SettingsAutoTest>()!;
        // The crate has started with level 0 by now, so only the object created below can see this
        // change.
        preset.textureLevel = 2;
        var later = f.Host.Engine.Scenes.Create("Later crate");
        var laterRenderer = later.AddComponent(new MeshRenderer(Mesh.Box(Vector3.One), f.Original));
        ObjectSettingsFactory.Attach(later, f.Set);

        f.Host.Frame();

        Assert.Same(f.Set.NormalMaps[0], f.Renderer.Material!.GetTexture(Normal));
        Assert.Same(f.Set.Textures[0], f.Renderer.Material.MainTexture);
        Assert.Same(f.Set.NormalMaps[2], laterRenderer.Material!.GetTexture(Normal));
        // The shared material is written before it is copied, so it is left with normal map 2 from
        // the later crate, while the first crate's copy still has map 0.
        Assert.Same(f.Set.NormalMaps[2], f.Set.BumpedDiffuse.GetTexture(Normal));
        Assert.NotSame(f.Renderer.Material, laterRenderer.Material);
    }

    [Fact]
    public void Objects_that_dress_alike_share_one_copy_and_a_change_through_one_stays_its_own()
    {
        var f = new Fixture(shaderLevel: 3, textureLevel: 1);
        var twin = f.Host.Engine.Scenes.Create("Twin crate");
        var twinRenderer = twin.AddComponent(new MeshRenderer(Mesh.Box(Vector3.One), f.Original));
        ObjectSettingsFactory.Attach(twin, f.Set);

        f.Host.Frame();

        // SharedMaterial is read here on purpose: reading Material would give the renderer a copy
        // of its own and hide the sharing.
        var copy = f.Renderer.SharedMaterial!;
        Assert.Same(copy, twinRenderer.SharedMaterial);
        Assert.NotSame(f.Set.BumpedDiffuse, copy);
        Assert.Same(f.Set.Textures[1], copy.MainTexture);
        Assert.Same(f.Set.NormalMaps[1], copy.GetTexture(Normal));

        // Asking for Material splits the twin off first, so the colour lands on its private copy
        // and the crate's material stays as it was.
        twinRenderer.Material!.Color = Color.Red;

        Assert.Equal(Color.Red, twinRenderer.SharedMaterial!.Color);
        Assert.Same(copy, f.Renderer.SharedMaterial);
        Assert.NotEqual(Color.Red, copy.Color);
    }

    [Fact]
    public void The_preset_wins_when_both_sources_are_set()
    {
        var f = new Fixture(shaderLevel: 4, textureLevel: 2, userSettings: true);
        // Setting the preset by hand before the start is what makes it win; the next test has the
        // same two sources without this line, and there the user's levels are used.
        f.Object.settings2 = f.Host.Engine.Scenes.Find("SettingsAuto")!.GetComponent<SettingsAutoTest>();

        f.Host.Frame();

        // The user's levels are checked too, to show that they were loaded and differ from the
        // preset's, so that 4 and 2 can only come from the preset.
        Assert.Equal((2, 0), (f.User!.shaderLevel, f.User.textureLevel));
        Assert.Equal((4, 2), (f.Object.ShaderLevel, f.Object.TextureLevel));
        Assert.Equal(ShaderKind.BumpedSpecular, f.Renderer.Material!.Shader);
        Assert.Same(f.Set.Textures[2], f.Renderer.Material.MainTexture);
    }

    [Fact]
    public void The_user_settings_object_is_used_when_it_exists_even_beside_a_preset()
    {
        var f = new Fixture(shaderLevel: 4, textureLevel: 2, userSettings: true);

        f.Host.Frame();

        Assert.Equal((2, 0), (f.Object.ShaderLevel, f.Object.TextureLevel));
        Assert.Equal(ShaderKind.Diffuse, f.Renderer.Material!.Shader);
        Assert.Same(f.Set.Textures[0], f.Renderer.Material.MainTexture);
    }

    /// <summary>
    /// With no Settings component in the scene nothing runs the first start, which would store
    /// defaults, so the store has to stay empty.
    /// </summary>
    [Fact]
    public void A_benchmark_scene_without_a_settings_object_runs_on_its_preset_and_writes_nothing()
    {
        var world = new SettingsWorld();

        world.Open(SettingsWorld.Benchmark);

        Assert.Equal("Medium", world.Quality.Current.Name);
        Assert.Equal(ShadowQuality.HardOnly, world.Quality.Shadows);
        foreach (var name in SettingsWorld.RenderedObjects)
        {
            var own = world.Renderer(name).Material!;
            Assert.Equal(ShaderKind.BumpedDiffuse, own.Shader);
            Assert.Same(world.Sets[name].Textures[1], own.MainTexture);
            Assert.Same(world.Sets[name].NormalMaps[1], own.GetTexture(Normal));
        }
        Assert.Empty(world.Engine.Settings.Keys);
    }

    [Fact]
    public void A_level_takes_the_menus_choices_and_a_later_choice_reaches_only_objects_that_start_later()
    {
        var world = new SettingsWorld();
        world.Open(SettingsWorld.Menu);
        world.Click("Shader1");
        world.Click("Texture2");
        world.Open(SettingsWorld.Level);
        var terrain = world.Renderer("Terrain").Material!;
        Assert.Equal(ShaderKind.Standard, terrain.Shader);
        Assert.True(terrain.IsKeywordEnabled(Keyword));
        Assert.Same(world.Sets["Terrain"].NormalMaps[2], terrain.GetTexture(Normal));

        // Terrain has started already, so this choice may reach only the object spawned next,
        // which starts in the frame below.
        world.UserSettings!.setShaderType(ShaderLevels.Diffuse);
        var spawned = world.Engine.Scenes.Create("Spawned");
        spawned.AddComponent(new MeshRenderer(Mesh.Box(Vector3.One), world.Sets["Enemy"].Standard));
        ObjectSettingsFactory.Attach(spawned, world.Sets["Enemy"]);
        world.Host.Frame();

        // Being the same instance shows that the terrain was not dressed again, beyond merely
        // having the same shader.
        Assert.Same(terrain, world.Renderer("Terrain").Material);
        Assert.Equal(ShaderKind.Standard, terrain.Shader);
        Assert.Equal(ShaderKind.Diffuse, spawned.GetComponent<MeshRenderer>()!.Material!.Shader);
    }

    [Fact]
    public void Without_settings_or_preset_an_object_keeps_the_material_the_scene_gave_it()
    {
        var host = new HeadlessHost(new EngineOptions { RethrowHookErrors = true });
        // An object with the right name but no Settings component: finding the name alone must not
        // count as a source.
        host.Engine.Scenes.Create("Settings");
        var set = MaterialSet.Create("Crate", Color.White, seed: 3);
        var scenes = new Material("Scene's own", ShaderKind.BumpedSpecular);
        var rendered = host.Engine.Scenes.Create("Crate");
        var renderer = rendered.AddComponent(new MeshRenderer(Mesh.Box(Vector3.One), scenes));
        ObjectSettingsFactory.Attach(rendered, set);

        host.Frame();

        Assert.Same(scenes, renderer.SharedMaterial);
        // Only SharedMaterial has been read so far, so a copy here could come only from
        // ObjectSettings.
        Assert.False(renderer.HasOwnMaterial);
        Assert.Null(scenes.MainTexture);
    }

    /// <summary>
    /// The set has three levels, 0 to 2, so 7 ends at 2 and -3 at 0, for the texture and the normal
    /// map alike.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    public void A_texture_level_beyond_an_objects_lists_takes_the_nearest_level_it_has(int textureLevel, int used)
    {
        var f = new Fixture(shaderLevel: 4, textureLevel);

        f.Host.Frame();

        Assert.Same(f.Set.Textures[used], f.Renderer.Material!.MainTexture);
        Assert.Same(f.Set.NormalMaps[used], f.Renderer.Material.GetTexture(Normal));
    }

    [Fact]
    public void The_factory_refuses_an_object_without_a_renderer_and_covers_a_whole_tree()
    {
        var host = new HeadlessHost(new EngineOptions { RethrowHookErrors = true });
        var set = MaterialSet.Create("Tower", Color.White, seed: 5);
        var tower = host.Engine.Scenes.Create("Tower");
        // The tower is an empty parent: Attach demands a renderer on the object itself, while
        // AttachToTree below passes over such a node.
        var error = Assert.Throws<ArgumentException>(() => ObjectSettingsFactory.Attach(tower, set));
        Assert.Contains("\"Tower\" has no MeshRenderer", error.Message);

        var head = host.Engine.Scenes.Create("Head", tower);
        // This renderer comes without a material, unlike the barrel's, to test the one that
        // AttachToTree fills in.
        head.AddComponent(new MeshRenderer { Mesh = Mesh.Box(Vector3.One) });
        host.Engine.Scenes.Create("Barrel", head).AddComponent(new MeshRenderer(Mesh.Cylinder(0.1f, 1f), set.Standard));

        Assert.Equal(2, ObjectSettingsFactory.AttachToTree(tower, set));
        // The return value counts new attachments, so a second call finds both parts already done
        // and gives 0 instead of adding a second component.
        Assert.Equal(0, ObjectSettingsFactory.AttachToTree(tower, set));
        // No frame has run, so the diffuse material was assigned while attaching and not by the
        // component's start.
        Assert.Same(set.Diffuse, head.GetComponent<MeshRenderer>()!.SharedMaterial);
    }
}
