/*
 * Checks how the scene of a headless engine becomes a frame to draw: mesh items, particle batches,
 * shadow settings and texture levels. The scene tests create a main camera, add objects, call
 * Build and then read the builder's Frame, which holds the result of the latest Build. The
 * remaining tests pass plain numbers to static helpers of the builder and the renderer. xUnit
 * constructs the class anew for each test case, so the engine and builder fields carry nothing
 * from one case to the next.
 */
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Raylib.Rendering3D;
using Merla.Platform.Raylib.Scene;
using Merla.Platform.Rendering;
using DrawShader = Merla.Platform.Raylib.Rendering3D.ShaderKind;
using EngineShader = Merla.Platform.Rendering.ShaderKind;
using TextureKind = Merla.Platform.Rendering.TextureKind;

namespace Merla.Platform.Tests.Raylib;

public class SceneFrameBuilderTests
{
    private readonly Engine _engine = TestEngines.Host().Engine;
    /// <summary>
    /// 1024 is the texture size that counts as level 0 and 4 is the number of levels, the same pair
    /// the texture level test hands to TextureLevel.
    /// </summary>
    private readonly SceneFrameBuilder _builder = new(new MeshCache(new FakeMeshUploader(), new RenderStatistics()), 1024, 4);

    private SceneObject Camera()
    {
        var camera = _engine.Scenes.Create("Main Camera");
        // The name is qualified because the method Camera() hides the type in an expression like
        // this one; after new only a type can be meant, so the short name works there.
        camera.Tag = Merla.Platform.Rendering.Camera.MainCameraTag;
        camera.AddComponent(new Camera());
        return camera;
    }

    /// <summary>
    /// Returns the renderer rather than the scene object, so a test can disable it or reach its
    /// object and transform through it.
    /// </summary>
    private MeshRenderer Add(string name, Mesh mesh, Material material, Vector3 position)
    {
        var item = _engine.Scenes.Create(name);
        item.Transform.Position = position;
        return item.AddComponent(new MeshRenderer(mesh, material));
    }

    [Fact]
    public void Without_a_camera_there_is_nothing_to_draw() => Assert.False(_builder.Build(_engine.Rendering));

    [Fact]
    public void Visible_renderers_within_the_draw_distance_become_items()
    {
        Camera();
        var material = new Material("m", EngineShader.Diffuse);
        Add("near", Mesh.Box(Vector3.One), material, new Vector3(0f, 0f, 10f));
        // Only this one counts as culled: it is enabled and active but 5000 units away. The
        // disabled and the inactive renderer are left out without being counted, which is why
        // Culled is 1 and not 3.
        Add("far", Mesh.Box(Vector3.One), material, new Vector3(0f, 0f, 5000f));
        Add("off", Mesh.Box(Vector3.One), material, new Vector3(0f, 0f, 5f)).Enabled = false;
        Add("inactive", Mesh.Box(Vector3.One), material, new Vector3(0f, 0f, 5f)).SceneObject.SetActive(false);

        Assert.True(_builder.Build(_engine.Rendering));

        Assert.Single(_builder.Frame.Items);
        Assert.Equal(1, _builder.Culled);
        Assert.Equal(new Vector3(0f, 0f, 10f), _builder.Frame.Items[0].World.Translation);
    }

    /// <summary>
    /// The keyword is a flag of its own on the item: a Standard material keeps the Standard shader
    /// with or without it, and the normal map's key is filled in even when the keyword is off.
    /// </summary>
    [Theory]
    [InlineData(EngineShader.Standard, false, DrawShader.Standard)]
    [InlineData(EngineShader.Standard, true, DrawShader.Standard)]
    [InlineData(EngineShader.Diffuse, false, DrawShader.Diffuse)]
    [InlineData(EngineShader.BumpedDiffuse, false, DrawShader.BumpedDiffuse)]
    [InlineData(EngineShader.BumpedSpecular, false, DrawShader.BumpedSpecular)]
    public void Materials_carry_their_shader_textures_and_keyword(EngineShader shader, bool keyword, DrawShader expected)
    {
        Camera();
        var material = new Material("m", shader) { Color = new Color(0.5f, 0.25f, 1f), MainTexture = new Texture("albedo", TextureKind.Albedo, 7, Color.Red, 256) };
        material.SetTexture(Material.NormalMapProperty, new Texture("normal", TextureKind.Normal, 8, Color.White, 1024));
        if (keyword) material.EnableKeyword(Material.NormalMapKeyword);
        Add("item", Mesh.Sphere(1f), material, new Vector3(0f, 0f, 10f));
        // The level must be set before Build, which works out the texture keys. At this level
        // sizes are not reduced further: the 256 texture is two halvings below 1024 and gets level
        // 2, the 1024 normal map gets level 0.
        _engine.Rendering.Quality.SetQualityLevel(2);

        _builder.Build(_engine.Rendering);

        DrawItem item = _builder.Frame.Items[0];
        Assert.Equal(expected, item.Shader);
        Assert.Equal(keyword, item.NormalMapKeyword);
        // Mesh.Sphere(1f) names no segment count, so this also pins the default of 24.
        Assert.Equal(MeshKey.Sphere(24), item.Mesh);
        Assert.Equal(new Vector4(0.5f, 0.25f, 1f, 1f), item.Colour);
        Assert.Equal(TextureKey.Albedo(7, new Vector4(1f, 0f, 0f, 1f), 2), item.Albedo);
        Assert.Equal(TextureKey.NormalMap(8, 0), item.NormalMap);
    }

    [Fact]
    public void Round_meshes_keep_the_segments_they_were_made_with_and_the_level_sets_their_detail()
    {
        Camera();
        var material = new Material("m", EngineShader.Diffuse);
        Add("fine", Mesh.Sphere(1f, 32), material, new Vector3(0f, 0f, 10f));
        Add("coarse", Mesh.Cylinder(0.5f, 1f, 10), material, new Vector3(0f, 0f, 12f));
        Add("cone", Mesh.Cone(0.5f, 1f, 7), material, new Vector3(0f, 0f, 14f));
        _engine.Rendering.Quality.SetQualityLevel(1);

        _builder.Build(_engine.Rendering);

        // The quality level leaves the segment counts 32, 10 and 7 alone and reaches the frame
        // only as DetailEdgePixels. The sequence compared is the order of adding, which is near to
        // far here as well.
        Assert.Equal([MeshKey.Sphere(32), MeshKey.Cylinder(10), MeshKey.Cone(7)], _builder.Frame.Items.Select(item => item.Mesh));
        Assert.Equal(QualitySettings.ProjectLevels[1].DetailEdgePixels, _builder.Frame.DetailEdgePixels);
    }

    [Fact]
    public void Primitives_are_scaled_by_their_size_and_the_object_scale()
    {
        Camera();
        var renderer = Add("box", Mesh.Box(new Vector3(2f, 3f, 4f)), new Material("m", EngineShader.Diffuse), new Vector3(0f, 0f, 10f));
        renderer.Transform.LocalScale = new Vector3(2f, 1f, 1f);

        _builder.Build(_engine.Rendering);

        // Traced per axis: x is 0.5 × 2 × 2 = 2, y is 0.5 × 3 = 1.5, and z is 0.5 × 4 plus the
        // position 10 = 12.
        Matrix4x4 world = _builder.Frame.Items[0].World;
        // The unit box's corner lands at half the size times the object's scale, from the object.
        Assert.Equal(new Vector3(2f, 1.5f, 12f), Vector3.Transform(new Vector3(0.5f), world));
    }

    [Theory]
    [InlineData(ShadowQuality.Disable, ShadowMode.Off)]
    [InlineData(ShadowQuality.HardOnly, ShadowMode.Hard)]
    [InlineData(ShadowQuality.All, ShadowMode.Soft)]
    public void The_shadow_mode_in_force_picks_the_shadow_pass(ShadowQuality quality, ShadowMode expected)
    {
        Camera();
        _engine.Rendering.Quality.SetQualityLevel(3);
        // Written after the level is chosen, so nothing the level brings can replace the value
        // under test. The map size still comes from level 3 and stays 2048 even when the shadows
        // are off.
        _engine.Rendering.Quality.Shadows = quality;

        _builder.Build(_engine.Rendering);

        Assert.Equal(expected, _builder.Frame.Shadows);
        Assert.Equal(2048, _builder.Frame.ShadowMapSize);
    }

    [Fact]
    public void Smoke_is_alpha_blended_and_fire_adds_light()
    {
        Camera();
        // With an emission rate of 0 the burst is the sole source of particles, so the counts are
        // exact. They are there straight after Play, without the engine running a frame.
        var fire = _engine.Scenes.Create("fire").AddComponent(new ParticleSystem { Kind = ParticleKind.Flame, BurstCount = 5, EmissionRate = 0f });
        var smoke = _engine.Scenes.Create("smoke").AddComponent(new ParticleSystem { Kind = ParticleKind.Smoke, BurstCount = 3, EmissionRate = 0f });
        fire.Play();
        smoke.Play();

        _builder.Build(_engine.Rendering);

        var batches = _builder.Frame.Particles;
        // Single also demands that there is one batch for each blend mode, not one for each
        // particle system setting.
        Assert.Equal(3, batches.Single(b => b.Blend == ParticleBlend.Alpha).Count);
        Assert.Equal(5, batches.Single(b => b.Blend == ParticleBlend.Additive).Count);
    }

    /// <summary>
    /// The level is the number of halvings from 1024 plus the quality limit, held between 0 and 3.
    /// So 256 with limit 2 would be 4 and becomes 3, 16 would be 6 and becomes 3, and 2048 would be
    /// -1 and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(1024, 0, 0)]
    [InlineData(512, 0, 1)]
    [InlineData(256, 0, 2)]
    [InlineData(16, 0, 3)]
    [InlineData(2048, 0, 0)]
    [InlineData(1024, 2, 2)]
    [InlineData(256, 2, 3)]
    public void A_texture_level_follows_the_recipe_size_and_the_quality_limit(int resolution, int limit, int level) =>
        Assert.Equal(level, SceneFrameBuilder.TextureLevel(resolution, limit, 1024, 4));

    [Fact]
    public void The_shadow_sphere_reaches_from_the_camera_to_the_shadow_distance()
    {
        // Both ends of the 40 unit stretch must lie in the sphere, so its radius is at least 20
        // wherever the centre is put.
        var (centre, radius) = SceneFrameBuilder.ShadowSphere(Vector3.Zero, Vector3.UnitZ, 40f);
        Assert.True(Vector3.Distance(centre, Vector3.Zero) <= radius);
        Assert.True(Vector3.Distance(centre, new Vector3(0f, 0f, 40f)) <= radius);
    }

    [Fact]
    public void A_terrain_becomes_a_height_field_in_world_units()
    {
        // Two samples across 10 units leave one cell of 10. Heights are stored row by row and
        // scaled by the size's y: Height(1, 0) is 0.5 × 4 = 2 and Height(0, 1) is the third
        // sample, 1 × 4 = 4.
        var mesh = Mesh.Terrain([0f, 0.5f, 1f, 0.25f], 2, 2, new Vector3(10f, 4f, 10f));
        var field = SceneFrameBuilder.ToHeightField(mesh);
        Assert.Equal(10f, field.CellSize);
        Assert.Equal(2f, field.Height(1, 0));
        Assert.Equal(4f, field.Height(0, 1));
    }

    /// <summary>
    /// Sizes are rounded to whole pixels, 1281 × 0.75 = 960.75 giving 961, and a single pixel at
    /// half scale stays 1 instead of vanishing.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1280, 720, 0.5f, 640, 360)]
    [InlineData(1281, 721, 0.75f, 961, 541)]
    [InlineData(1, 1, 0.5f, 1, 1)]
    public void The_render_scale_shrinks_the_3d_view(int width, int height, float scale, int w, int h) =>
        Assert.Equal((w, h), SceneRenderer.ScaledSize(width, height, scale));

    /// <summary>
    /// A request below 2 means no multisampling and gives 0; otherwise the smaller of request and
    /// driver limit is taken, so 8 against 4 gives 4.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 0)]
    [InlineData(1, 8, 0)]
    [InlineData(2, 8, 2)]
    [InlineData(8, 8, 8)]
    [InlineData(8, 4, 4)]
    [InlineData(4, 0, 0)]
    public void Anti_aliasing_asks_for_samples_within_the_driver_limit(int requested, int max, int samples) =>
        Assert.Equal(samples, SceneRenderer.SamplesFor(requested, max));

    /// <summary>
    /// Rebuilds the frame before hashing it, so two calls compare two builds and not one frame with
    /// itself. The hash is passed by ref so that what AddTo mixes in is seen here.
    /// </summary>
    private ulong Fingerprint()
    {
        Assert.True(_builder.Build(_engine.Rendering));
        var hash = new PictureHash();
        _builder.Frame.AddTo(ref hash);
        return hash.Value;
    }

    [Fact]
    public void A_still_scene_keeps_its_fingerprint_and_any_moved_or_restyled_object_changes_it()
    {
        var camera = Camera();
        var material = new Material("m", EngineShader.Diffuse);
        var box = Add("box", Mesh.Box(Vector3.One), material, new Vector3(0f, 0f, 10f));
        var other = Add("other", Mesh.Sphere(1f), new Material("n", EngineShader.Standard), new Vector3(2f, 0f, 10f));
        ulong still = Fingerprint();
        Assert.Equal(still, Fingerprint());

        // Each change is compared with the fingerprint just before it, so every step has to alter
        // the hash by itself. A thousandth of a unit is enough to count as moved.
        box.Transform.Position += new Vector3(0f, 0.001f, 0f);
        ulong moved = Fingerprint();
        Assert.NotEqual(still, moved);
        other.SharedMaterial!.Color = Color.Red;
        ulong restyled = Fingerprint();
        Assert.NotEqual(moved, restyled);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.01f, 0f, 0f);
        Assert.NotEqual(restyled, Fingerprint());
    }
}
