/*
 * Follows textures and meshes through scene loads, quality changes and unloading, with fake
 * uploaders in place of a graphics device. The constructor registers two scenes that share a box
 * and the stone texture; each test loads one, runs DrawFrame and looks at what the caches made,
 * kept or released. A frame goes through BeforeDraw, which prepares resources, then Build, then a
 * lookup of each item's mesh and textures. Both caches and the fonts report to the engine's one
 * statistics object, so Created covers them together.
 */
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Raylib.Rendering3D;
using Merla.Platform.Raylib.Scene;
using Merla.Platform.Raylib.Ui;
using Merla.Platform.Rendering;
using ShaderKind = Merla.Platform.Rendering.ShaderKind;
using TextureKind = Merla.Platform.Rendering.TextureKind;

namespace Merla.Platform.Tests.Raylib;

/// <summary>The backend's side of a scene load, on a fake graphics device: what is made, kept and let go.</summary>
public class ScenePreparerTests
{
    /// <summary>
    /// Static, so both scenes use the same texture objects. Their size of 16 equals the largest
    /// size given to the caches, which puts them at level 0 while the quality limit is 0.
    /// </summary>
    private static readonly Texture Stone = new("stone", TextureKind.Albedo, 1, Color.White, 16);
    private static readonly Texture Paint = new("paint", TextureKind.Albedo, 2, new Color(1f, 0f, 0f), 16);
    private static readonly Texture Rust = new("rust", TextureKind.Albedo, 3, new Color(0.6f, 0.3f, 0.1f), 16);

    private readonly HeadlessHost _host = TestEngines.Host();
    private readonly FakeTextureUploader _textureDevice = new();
    private readonly FakeMeshUploader _meshDevice = new();
    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly SceneFrameBuilder _frames;
    private readonly ScenePreparer _preparer;

    public ScenePreparerTests()
    {
        var statistics = _host.Engine.Rendering.Statistics;
        _meshes = new MeshCache(_meshDevice, statistics);
        _textures = new TextureCache(_textureDevice, statistics, largestSize: 16, levelCount: 4);
        // Size and level count must match those of the texture cache above, since the builder
        // makes the keys that the cache is asked for.
        _frames = new SceneFrameBuilder(_meshes, 16, 4);
        _preparer = new ScenePreparer(_frames, _meshes, _textures, new FontSet(null, null, statistics));
        var truck = new Template("Truck", e =>
        {
            var root = e.Scenes.Create("Truck");
            root.AddComponent(new MeshRenderer(Mesh.Sphere(1f), Painted(Paint)));
            return root;
        });
        _host.Engine.Scenes.Register("Yard", e =>
        {
            Camera(e);
            Item(e, Mesh.Box(Vector3.One), Stone, new Vector3(0f, 0f, 10f));
            // Announces the truck's resources without placing a truck, so the sphere and the paint
            // get prepared while the scene itself draws just the box.
            e.Rendering.Preparation.AddClonesOf(truck);
        });
        _host.Engine.Scenes.Register("Field", e =>
        {
            Camera(e);
            Item(e, Mesh.Box(Vector3.One), Stone, new Vector3(0f, 0f, 10f));
            Item(e, Mesh.Cone(1f, 2f), Rust, new Vector3(2f, 0f, 10f));
        });
        Truck = truck;
    }

    private Template Truck { get; }

    /// <summary>
    /// A running total, so tests take its value before a step and compare it afterwards.
    /// </summary>
    private long Created => _host.Engine.Rendering.Statistics.ResourcesCreated;

    private static Material Painted(Texture texture) => new("m", ShaderKind.Diffuse) { MainTexture = texture };

    private static void Camera(Engine engine)
    {
        var camera = engine.Scenes.Create("Main Camera");
        camera.Tag = Merla.Platform.Rendering.Camera.MainCameraTag;
        camera.AddComponent(new Camera());
    }

    private static void Item(Engine engine, Mesh mesh, Texture texture, Vector3 position)
    {
        var item = engine.Scenes.Create(mesh.Name);
        item.Transform.Position = position;
        item.AddComponent(new MeshRenderer(mesh, Painted(texture)));
    }

    /// <summary>What the renderer does for a frame, short of the graphics calls: every item's mesh and textures.</summary>
    private void DrawFrame()
    {
        // Has to come first: whatever the preparer makes here is then found by the lookups below.
        // Anything it missed would be created by those lookups and show up in Created.
        _preparer.BeforeDraw(_host.Engine);
        Assert.True(_frames.Build(_host.Engine.Rendering));
        foreach (var item in _frames.Frame.Items)
        {
            _meshes.Resolve(item.Mesh);
            _textures.Get(item.Albedo, _textures.White);
            _textures.Get(item.NormalMap, _textures.FlatNormal);
        }
    }

    [Fact]
    public void A_prepared_scene_and_the_clones_of_its_templates_draw_without_creating_anything()
    {
        _host.Load("Yard");
        Assert.True(_preparer.BeforeDraw(_host.Engine));
        // Taken after BeforeDraw and before any drawing, so a resource made late by either frame
        // below breaks the equality.
        long prepared = Created;

        DrawFrame();
        _host.Engine.Scenes.Instantiate(Truck).Transform.Position = new Vector3(0f, 0f, 20f);
        _host.Frame();
        DrawFrame();

        Assert.Equal(prepared, Created);
        // The box of the scene and the one truck clone.
        Assert.Equal(2, _frames.Frame.Items.Count);
        Assert.True(_meshes.Holds(MeshKey.Sphere(24)));
        Assert.Equal("Yard", _preparer.LastLoad?.Scene);
    }

    [Fact]
    public void The_next_scene_keeps_what_it_shares_with_the_last_and_releases_the_rest()
    {
        _host.Load("Yard");
        DrawFrame();
        // The ids are read while Yard is loaded, because after the next load the paint is gone
        // from the cache and its id could no longer be looked up.
        uint stone = _textures.Get(_frames.KeyOf(Stone, 0), _textures.White).Id;
        uint paint = _textures.Get(_frames.KeyOf(Paint, 0), _textures.White).Id;
        Assert.Equal(2, _preparer.LastLoad?.Textures.Generated);

        _host.Load("Field");
        DrawFrame();
        // Runs after the frame is drawn, so the first frame's time can be checked against the load
        // time below. If LastLoad were null, that comparison would be false and the assertion
        // would fail.
        _preparer.AfterDraw(_host.Engine);

        // Only rust is generated for Field. Stone is shared with Yard and keeps its id, while
        // paint and the sphere are released.
        Assert.Equal(("Field", 1, 0), (_preparer.LastLoad?.Scene, _preparer.LastLoad?.Textures.Generated, _preparer.LastLoad?.Textures.Read));
        Assert.True(_preparer.LastLoad?.FirstFrameSeconds >= _preparer.LastLoad?.Seconds);

        Assert.Equal(stone, _textures.Get(_frames.KeyOf(Stone, 0), _textures.White).Id);
        Assert.Equal([paint], _textureDevice.Unloaded);
        Assert.False(_meshes.Holds(MeshKey.Sphere(24)));
        Assert.True(_meshes.Holds(MeshKey.Cone(24)));
        Assert.Equal(2, _textures.Count);
    }

    [Fact]
    public void A_new_quality_level_is_prepared_in_the_frame_it_arrives()
    {
        _host.Load("Field");
        DrawFrame();
        long before = Created;

        _host.Engine.Rendering.Quality.SetQualityLevel(1);
        Assert.True(_preparer.BeforeDraw(_host.Engine));
        long afterChange = Created;
        DrawFrame();

        // The two are stone and rust at their new level. The box and the cone are not made again,
        // as mesh keys do not depend on the quality level.
        Assert.Equal(before + 2, afterChange);
        Assert.Equal(afterChange, Created);
        Assert.True(_textures.Holds(_frames.KeyOf(Rust, 1)));
        // False means there was nothing left to prepare: the level change has been dealt with.
        Assert.False(_preparer.BeforeDraw(_host.Engine));
    }

    [Fact]
    public void Unloading_unused_assets_releases_the_quality_level_left_behind_and_keeps_what_the_scene_draws()
    {
        _host.Load("Field");
        DrawFrame();
        _host.Engine.Rendering.Quality.SetQualityLevel(1);
        DrawFrame();
        // The level 0 textures are still cached after the change to level 1, which is why their
        // ids can be read here.
        uint oldStone = _textures.Get(_frames.KeyOf(Stone, 0), _textures.White).Id;
        uint oldRust = _textures.Get(_frames.KeyOf(Rust, 0), _textures.White).Id;
        long before = Created;

        // The test connects the engine's memory event to the preparer itself. The handler takes
        // the request, and the outcome is checked once another frame has been drawn.
        _host.Engine.Device.Memory.UnloadUnusedAssetsRequested += _preparer.RequestUnloadUnused;
        _host.Engine.Device.Memory.UnloadUnusedAssets();
        DrawFrame();

        // Compared as sets, since the order of release does not matter.
        Assert.Equal(new[] { oldStone, oldRust }.ToHashSet(), _textureDevice.Unloaded.ToHashSet());
        Assert.True(_textures.Holds(_frames.KeyOf(Stone, 1)));
        Assert.True(_meshes.Holds(MeshKey.Cone(24)));
        // Unchanged, so nothing the scene still draws was thrown away and made again.
        Assert.Equal(before, Created);
    }
}
