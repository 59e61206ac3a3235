/*
 * Checks how render preparation gathers meshes, textures and templates before they are drawn, and
 * when it forgets them. Renderers are added directly, through a tree walk over an inspected
 * template, or as templates whose clones are expected. The tests rely on Version to tell new
 * content from repeats, and on a scene load to empty the collection before the next builder runs.
 */
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Tests.Core;

namespace Merla.Platform.Tests.Rendering;

public class RenderPreparationTests
{
    private static readonly Texture Stone = new("stone", TextureKind.Albedo, 1, Color.White, 256);
    private static readonly Texture StoneBumps = new("stone bumps", TextureKind.Normal, 1, Color.White, 256);
    private static readonly Texture Chosen = new("chosen", TextureKind.Albedo, 2, Color.White, 512);

    /// <summary>
    /// Offers a texture that no material holds, so Chosen can reach the preparation only through
    /// the object's ITextureChoices component.
    /// </summary>
    private sealed class Chooser : Behaviour, ITextureChoices
    {
        public IEnumerable<Texture> TextureChoices => [Chosen];
    }

    /// <summary>
    /// Each call makes a new material around the shared Stone texture, so several painted renderers
    /// still amount to one texture.
    /// </summary>
    private static Material Painted() => new("painted", ShaderKind.Standard) { MainTexture = Stone };

    [Fact]
    public void A_renderer_adds_its_mesh_its_materials_textures_and_its_objects_choices()
    {
        var engine = TestEngines.Host().Engine;
        var material = Painted();
        material.SetTexture(Material.NormalMapProperty, StoneBumps);
        var box = Mesh.Box(Vector3.One);
        var item = engine.Scenes.Create("item");
        var renderer = item.AddComponent(new MeshRenderer(box, material));
        item.AddComponent(new Chooser());
        var preparation = engine.Rendering.Preparation;
        // The version is read before the first add, after it and after a repeat: it must rise for
        // new content and stand still when the same renderer comes again.
        int version = preparation.Version;

        preparation.Add(renderer);
        int added = preparation.Version;
        preparation.Add(renderer);

        Assert.Equal([box], preparation.Meshes);
        // Both sides become sets because the order in which textures are collected is not part of
        // the rule.
        Assert.Equal(new[] { Stone, StoneBumps, Chosen }.ToHashSet(), preparation.Textures.ToHashSet());
        Assert.True(added > version);
        Assert.Equal(added, preparation.Version);
    }

    [Fact]
    public void Inspecting_a_template_shows_its_whole_tree_without_running_a_hook_or_leaving_anything_behind()
    {
        var events = new List<string>();
        var host = TestEngines.Host();
        var engine = host.Engine;
        var wheel = Mesh.Cylinder(0.5f, 0.2f);
        var template = new Template("Car", e =>
        {
            var car = e.Scenes.Create("Car");
            // The recorder writes hook calls into events, so an empty list after the later frames
            // proves that inspection ran none of them.
            car.AddRecorder("car", events);
            var body = e.Scenes.Create("Body", car);
            body.AddComponent(new MeshRenderer(Mesh.Box(Vector3.One), Painted()));
            var hidden = e.Scenes.Create("Wheel", body);
            hidden.AddComponent(new MeshRenderer(wheel, Painted()));
            // The wheel is inactive and two levels below the root, yet its mesh must be found: the
            // walk may skip neither hidden objects nor grandchildren.
            hidden.SetActive(false);
            return car;
        });
        host.Frame();
        // The count is taken before the inspection, so an object left behind by it would show as a
        // difference.
        int objects = engine.Scenes.Objects.Count;

        engine.Scenes.Inspect(template, engine.Rendering.Preparation.AddTree);
        host.Frames(2);

        Assert.Empty(events);
        Assert.Equal(objects, engine.Scenes.Objects.Count);
        Assert.Empty(engine.Rendering.Renderers);
        Assert.Equal(2, engine.Rendering.Preparation.Meshes.Count);
        Assert.Contains(wheel, engine.Rendering.Preparation.Meshes);
        // Body and wheel have separate materials that share Stone, so two meshes come with a
        // single texture.
        Assert.Equal([Stone], engine.Rendering.Preparation.Textures);
    }

    [Fact]
    public void A_scene_load_empties_the_preparation_and_is_counted_before_the_scene_is_built()
    {
        var host = TestEngines.Host();
        var engine = host.Engine;
        var template = new Template("Thing", e => e.Scenes.Create("Thing"));
        // Starts at -1, a value no load count reaches, so a builder that never ran cannot pass for
        // one that saw a count.
        int loadsSeenByBuilder = -1;
        engine.Scenes.Register("First", e => e.Rendering.Preparation.AddClonesOf(template));
        engine.Scenes.Register("Second", e =>
        {
            loadsSeenByBuilder = e.Rendering.SceneLoads;
            Assert.Empty(e.Rendering.Preparation.Templates);
        });
        host.Load("First");
        Assert.Equal([template], engine.Rendering.Preparation.Templates);

        host.Load("Second");

        // The builder of the second scene already sees 2, so the load is counted before the
        // builder is called and not after it returns.
        Assert.Equal(2, loadsSeenByBuilder);
        Assert.Equal(2, engine.Rendering.SceneLoads);
        Assert.Empty(engine.Rendering.Preparation.Templates);
    }
}
