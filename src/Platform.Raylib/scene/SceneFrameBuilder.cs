using System.Numerics;
using Merla.Platform.Raylib.Rendering3D;
using Merla.Platform.Rendering;
using EngineShader = Merla.Platform.Rendering.ShaderKind;
using DrawShader = Merla.Platform.Raylib.Rendering3D.ShaderKind;
using EngineTextureKind = Merla.Platform.Rendering.TextureKind;

namespace Merla.Platform.Raylib.Scene;

/// <summary>
/// Fills one reused <see cref="FrameDescription"/> from the engine's render world each frame: the
/// main camera, the lighting, the shadows and draw distance of the quality level in force, every
/// visible mesh renderer and the live particles. Terrains are uploaded once per mesh, while the mesh cache keeps them.
/// </summary>
public sealed class SceneFrameBuilder
{
    private const float ShininessScale = 128f;
    private const float GroundAmbientShare = 0.55f;

    private readonly MeshCache _meshes;
    private readonly int _largestTexture;
    private readonly int _textureLevels;
    private readonly ParticleBatch _additive = new(ParticleBlend.Additive, 1024);
    private readonly ParticleBatch _alpha = new(ParticleBlend.Alpha, 1024);

    public SceneFrameBuilder(MeshCache meshes, int largestTexture, int textureLevels)
    {
        _meshes = meshes;
        _largestTexture = largestTexture;
        _textureLevels = textureLevels;
        Frame.Particles.Add(_alpha);
        Frame.Particles.Add(_additive);
    }

    public FrameDescription Frame { get; } = new();

    /// <summary>Renderers left out this frame because they lie beyond the draw distance.</summary>
    public int Culled { get; private set; }

    /// <summary>Refills the frame; false when there is no camera to draw from.</summary>
    public bool Build(RenderWorld world)
    {
        if (world.MainCamera is not { } camera) return false;
        QualityLevel level = world.Quality.Current;
        SetCamera(camera, level);
        Frame.DetailEdgePixels = level.DetailEdgePixels;
        SetLighting(world.Lighting);
        SetShadows(world.Quality, camera);
        AddRenderers(world, camera.Transform.Position, level);
        AddParticles(world.ParticleSystems);
        return true;
    }

    /// <summary>The texture level for a recipe: its own resolution below the largest size, plus the quality level's limit.</summary>
    public static int TextureLevel(int resolution, int textureLimit, int largestSize, int levelCount)
    {
        int level = 0;
        while (level < levelCount - 1 && largestSize >> (level + 1) >= resolution) level++;
        return Math.Clamp(level + textureLimit, 0, levelCount - 1);
    }

    /// <summary>Sun-facing shadow sphere: it covers the view from the camera out to the shadow distance.</summary>
    public static (Vector3 Centre, float Radius) ShadowSphere(Vector3 cameraPosition, Vector3 forward, float distance)
    {
        float radius = MathF.Max(distance * 0.5f, 1f);
        return (cameraPosition + forward * radius, radius * 1.2f);
    }

    private void SetCamera(Camera camera, QualityLevel level)
    {
        var t = camera.Transform;
        Vector3 position = t.Position;
        float far = MathF.Max(MathF.Min(camera.FarClip, level.DrawDistance), camera.NearClip + 1f);
        Frame.Camera = new FrameCamera
        {
            Position = position, Target = position + t.Forward, Up = t.Up,
            FieldOfView = camera.FieldOfView, Near = MathF.Max(camera.NearClip, 0.01f), Far = far,
        };
    }

    private void SetLighting(Lighting lighting)
    {
        Frame.SunDirection = lighting.SunDirection;
        Frame.SunColour = Rgb(lighting.SunColor) * lighting.SunIntensity;
        Frame.AmbientSky = Rgb(lighting.AmbientColor);
        Frame.AmbientGround = Rgb(lighting.AmbientColor) * GroundAmbientShare;
        Frame.SkyZenith = Rgb(lighting.SkyTopColor);
        Frame.SkyHorizon = Rgb(lighting.SkyHorizonColor);
        Frame.FogColour = Rgb(lighting.FogColor);
        Frame.FogDensity = lighting.FogDensity;
    }

    private void SetShadows(QualitySettings quality, Camera camera)
    {
        Frame.Shadows = quality.Shadows switch
        {
            ShadowQuality.HardOnly => ShadowMode.Hard,
            ShadowQuality.All => ShadowMode.Soft,
            _ => ShadowMode.Off,
        };
        QualityLevel level = quality.Current;
        Frame.ShadowMapSize = Math.Clamp(level.ShadowMapSize, 256, 8192);
        Frame.ShadowSoftness = level.ShadowSoftness;
        (Frame.ShadowCentre, Frame.ShadowRadius) = ShadowSphere(camera.Transform.Position, camera.Transform.Forward, level.ShadowDistance);
    }

    private void AddRenderers(RenderWorld world, Vector3 eye, QualityLevel level)
    {
        var items = Frame.Items;
        items.Clear();
        Culled = 0;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsVisible) continue;
            Mesh mesh = renderer.Mesh!;
            var transform = renderer.Transform;
            Vector3 position = transform.Position;
            Vector3 scale = transform.LossyScale;
            float reach = (mesh.LocalBounds.Size * Vector3.Abs(scale)).Length() * 0.5f + (mesh.LocalBounds.Center * scale).Length();
            if (Vector3.Distance(eye, position) - reach > level.DrawDistance)
            {
                Culled++;
                continue;
            }
            Matrix4x4 world4 = MeshScale(mesh) * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(transform.Rotation) * Matrix4x4.CreateTranslation(position);
            items.Add(Describe(renderer, renderer.SharedMaterial!, MeshKeyOf(mesh), world4, level.TextureLimit));
        }
    }

    private DrawItem Describe(MeshRenderer renderer, Rendering.Material material, MeshKey mesh, in Matrix4x4 world, int textureLimit) => new()
    {
        Mesh = mesh,
        World = world,
        Shader = material.Shader switch
        {
            EngineShader.Diffuse => DrawShader.Diffuse,
            EngineShader.BumpedDiffuse => DrawShader.BumpedDiffuse,
            EngineShader.BumpedSpecular => DrawShader.BumpedSpecular,
            _ => DrawShader.Standard,
        },
        Colour = Rgba(material.Color),
        Albedo = KeyOf(material.MainTexture, textureLimit),
        NormalMap = KeyOf(material.GetTexture(Rendering.Material.NormalMapProperty), textureLimit),
        NormalMapKeyword = material.IsKeywordEnabled(Rendering.Material.NormalMapKeyword),
        Shininess = material.Shininess * ShininessScale,
        CastShadows = renderer.CastShadows,
        ReceiveShadows = renderer.ReceiveShadows,
    };

    /// <summary>The GPU texture a recipe is drawn with under a quality level's texture limit.</summary>
    public TextureKey KeyOf(Texture? texture, int textureLimit)
    {
        if (texture is null) return TextureKey.None;
        int level = TextureLevel(texture.Resolution, textureLimit, _largestTexture, _textureLevels);
        return texture.Kind == EngineTextureKind.Normal
            ? TextureKey.NormalMap(texture.Seed, level)
            : TextureKey.Albedo(texture.Seed, Rgba(texture.BaseColor), level);
    }

    // Primitives are unit shapes scaled by the mesh's size; terrains are built at their size. A flat
    // plane keeps a Y scale of 1 so its normals survive.
    private static Matrix4x4 MeshScale(Mesh mesh) => mesh.Kind switch
    {
        MeshKind.Terrain => Matrix4x4.CreateScale(1f, 1f, mesh.Size.Z / (mesh.Rows - 1) / TerrainCell(mesh)),
        MeshKind.Plane => Matrix4x4.CreateScale(mesh.Size.X, 1f, mesh.Size.Z),
        _ => Matrix4x4.CreateScale(mesh.Size),
    };

    /// <summary>The GPU mesh an engine mesh is drawn with; a terrain is built and uploaded on first sight.</summary>
    public MeshKey MeshKeyOf(Mesh mesh) => mesh.Kind switch
    {
        MeshKind.Box => MeshKey.Box,
        MeshKind.Sphere => MeshKey.Sphere(mesh.Segments),
        MeshKind.Cylinder => MeshKey.Cylinder(mesh.Segments),
        MeshKind.Cone => MeshKey.Cone(mesh.Segments),
        MeshKind.Plane => MeshKey.Plane,
        _ => TerrainKey(mesh),
    };

    private MeshKey TerrainKey(Mesh mesh) => _meshes.Terrain(mesh, () => ToHeightField(mesh), 8f);

    /// <summary>The engine's terrain as a height field in world units; rows are spaced by the X cell size.</summary>
    public static HeightField ToHeightField(Mesh mesh)
    {
        float cell = TerrainCell(mesh);
        var heights = new float[mesh.Columns * mesh.Rows];
        for (int row = 0; row < mesh.Rows; row++)
            for (int column = 0; column < mesh.Columns; column++)
                heights[row * mesh.Columns + column] = mesh.HeightAt(column, row);
        return new HeightField(mesh.Columns, mesh.Rows, cell, heights);
    }

    private static float TerrainCell(Mesh mesh) => mesh.Size.X > 0f ? mesh.Size.X / (mesh.Columns - 1) : 1f;

    private void AddParticles(IReadOnlyList<ParticleSystem> systems)
    {
        _additive.Clear();
        _alpha.Clear();
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (system.Count == 0 || !system.SceneObject.ActiveInHierarchy) continue;
            ParticleBatch batch = system.Kind == ParticleKind.Smoke ? _alpha : _additive;
            int count = Math.Min(system.Count, system.Capacity);
            var positions = system.Positions;
            var sizes = system.Sizes;
            var colours = system.Colors;
            for (int i = 0; i < count; i++) batch.Add(positions[i], sizes[i], Rgba(colours[i]));
        }
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static Vector4 Rgba(Color c) => new(c.R, c.G, c.B, c.A);
}
