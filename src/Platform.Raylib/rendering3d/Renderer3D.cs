using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// Draws a <see cref="FrameDescription"/>: shadow pass, sky, opaque items sorted by shader, textures
/// and mesh, then particles. Call <see cref="Render"/> between BeginDrawing and EndDrawing; 2D
/// drawing may follow it. Needs an open window; one instance per window.
/// </summary>
public sealed class Renderer3D : IDisposable
{
    private const int VariantCount = 5;
    private const int StandardVariant = 0, StandardNormalMapVariant = 1;

    private readonly LitShader[] _variants;
    private readonly ShadowMap _shadowMap;
    private readonly SkyRenderer _sky;
    private readonly ParticleRenderer _particles;
    private ulong[] _sortKeys = new ulong[256];
    private int[] _order = new int[256];
    private Texture2D[] _albedo = new Texture2D[256];
    private Texture2D[] _normal = new Texture2D[256];
    private int[] _meshIndex = new int[256];

    public Renderer3D(int largestTextureSize = 1024, int textureLevels = 4)
    {
        Graphics = GraphicsInfo.Query();
        _variants =
        [
            new LitShader("STANDARD"),
            new LitShader("STANDARD", "NORMALMAP"),
            new LitShader(),
            new LitShader("NORMALMAP"),
            new LitShader("NORMALMAP", "SPECULAR"),
        ];
        _shadowMap = new ShadowMap();
        _sky = new SkyRenderer();
        _particles = new ParticleRenderer();
        Meshes = new MeshCache();
        Textures = new TextureCache(largestTextureSize, textureLevels);
    }

    public MeshCache Meshes { get; }
    public TextureCache Textures { get; }
    public GraphicsInfo Graphics { get; }
    /// <summary>The GLSL dialect the shaders are written in.</summary>
    public string ShadingLanguage => ShaderSources.Version;
    /// <summary>Draw calls issued by the last <see cref="Render"/> (shadow casters, sky, items, particle batches).</summary>
    public int DrawCalls { get; private set; }

    public void Render(FrameDescription frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        Validate(frame);
        int count = PrepareItems(frame);
        DrawCalls = 0;
        Vector3 towardsSun = Vector3.Normalize(-WorldFrame.ToDrawing(frame.SunDirection));
        Matrix4x4 lightViewProjection = Matrix4x4.Identity;
        ShadowMode shadows = frame.Shadows;
        if (shadows != ShadowMode.Off)
            lightViewProjection = DrawShadowPass(frame, count, towardsSun);

        Camera3D camera = ToCamera(frame.Camera);
        RL.ClearBackground(ToColour(frame.SkyHorizon));
        Rlgl.SetClipPlanes(frame.Camera.Near, frame.Camera.Far);
        RL.BeginMode3D(camera);
        _sky.Draw(Meshes[Meshes.Resolve(MeshKey.Sphere)], frame, camera.Position, towardsSun);
        DrawCalls++;
        var lighting = new FrameLighting(towardsSun, camera.Position, lightViewProjection, shadows, 1f / Math.Max(_shadowMap.Size, 1));
        DrawOpaque(frame, count, lighting);
        Vector3 forward = Vector3.Normalize(camera.Target - camera.Position);
        Vector3 right = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        DrawCalls += _particles.Draw(frame.Particles, right, Vector3.Cross(right, forward));
        RL.EndMode3D();
    }

    // Resolves keys to GPU resources and sorts by variant, albedo, normal map and mesh, so state
    // changes happen only between groups. Arrays grow with the item count and are then reused.
    private int PrepareItems(FrameDescription frame)
    {
        int count = frame.Items.Count;
        EnsureCapacity(count);
        for (int i = 0; i < count; i++)
        {
            DrawItem item = frame.Items[i];
            int variant = Variant(item);
            _meshIndex[i] = Meshes.Resolve(item.Mesh);
            _albedo[i] = Textures.Get(item.Albedo, Textures.White);
            _normal[i] = UsesNormalMap(variant) ? Textures.Get(item.NormalMap, Textures.FlatNormal) : Textures.FlatNormal;
            _sortKeys[i] = ((ulong)variant << 60) | ((ulong)(_albedo[i].Id & 0xFFFFF) << 40)
                         | ((ulong)(_normal[i].Id & 0xFFFFF) << 20) | (uint)(_meshIndex[i] & 0xFFFFF);
            _order[i] = i;
        }
        Array.Sort(_sortKeys, _order, 0, count);
        return count;
    }

    private Matrix4x4 DrawShadowPass(FrameDescription frame, int count, Vector3 towardsSun)
    {
        _shadowMap.EnsureSize(frame.ShadowMapSize);
        Matrix4x4 lightViewProjection = _shadowMap.Begin(towardsSun, WorldFrame.ToDrawing(frame.ShadowCentre), frame.ShadowRadius);
        Material depth = _shadowMap.DepthMaterial;
        for (int k = 0; k < count; k++)
        {
            int i = _order[k];
            DrawItem item = frame.Items[i];
            if (!item.CastShadows) continue;
            RL.DrawMesh(Meshes[_meshIndex[i]], depth, WorldFrame.ToDrawing(item.World));
            DrawCalls++;
        }
        _shadowMap.End();
        return lightViewProjection;
    }

    private unsafe void DrawOpaque(FrameDescription frame, int count, in FrameLighting lighting)
    {
        foreach (LitShader variant in _variants) variant.SetFrame(frame, lighting);
        Rlgl.ActiveTextureSlot(LitShader.ShadowMapSlot);
        Rlgl.EnableTexture(lighting.Shadows == ShadowMode.Off ? Textures.White.Id : _shadowMap.DepthTextureId);
        Rlgl.ActiveTextureSlot(0);
        for (int k = 0; k < count; k++)
        {
            int i = _order[k];
            DrawItem item = frame.Items[i];
            LitShader shader = _variants[(int)(_sortKeys[k] >> 60)];
            shader.SetItem(item);
            MaterialMap* maps = shader.Material.Maps;
            maps[(int)MaterialMapIndex.Albedo].Texture = _albedo[i];
            maps[(int)MaterialMapIndex.Albedo].Color = ToColour(item.Colour);
            maps[(int)MaterialMapIndex.Normal].Texture = _normal[i];
            RL.DrawMesh(Meshes[_meshIndex[i]], shader.Material, WorldFrame.ToDrawing(item.World));
            DrawCalls++;
        }
        Rlgl.ActiveTextureSlot(LitShader.ShadowMapSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private static void Validate(FrameDescription frame)
    {
        FrameCamera camera = frame.Camera;
        if (!(camera.Near > 0f && camera.Far > camera.Near))
            throw new ArgumentException($"Camera clip planes must satisfy 0 < near < far, got {camera.Near}..{camera.Far}.", nameof(frame));
        if (!(camera.FieldOfView > 0f && camera.FieldOfView < 180f))
            throw new ArgumentException($"Camera field of view must be between 0 and 180 degrees, got {camera.FieldOfView}.", nameof(frame));
        if (frame.Shadows != ShadowMode.Off && !(frame.ShadowRadius > 0f))
            throw new ArgumentException($"Shadow radius must be positive, got {frame.ShadowRadius}.", nameof(frame));
        if (frame.SunDirection.LengthSquared() < 1e-8f)
            throw new ArgumentException("Sun direction must not be zero.", nameof(frame));
    }

    private static int Variant(in DrawItem item) => item.Shader switch
    {
        ShaderKind.Standard => item.NormalMapKeyword ? StandardNormalMapVariant : StandardVariant,
        ShaderKind.Diffuse => 2,
        ShaderKind.BumpedDiffuse => 3,
        ShaderKind.BumpedSpecular => 4,
        _ => throw new ArgumentOutOfRangeException(nameof(item), item.Shader, "Unknown shader kind."),
    };

    private static bool UsesNormalMap(int variant) => variant is StandardNormalMapVariant or 3 or 4;

    private void EnsureCapacity(int count)
    {
        if (count <= _order.Length) return;
        int capacity = Math.Max(count, _order.Length * 2);
        Array.Resize(ref _sortKeys, capacity);
        Array.Resize(ref _order, capacity);
        Array.Resize(ref _albedo, capacity);
        Array.Resize(ref _normal, capacity);
        Array.Resize(ref _meshIndex, capacity);
    }

    private static Camera3D ToCamera(in FrameCamera camera) => new(
        WorldFrame.ToDrawing(camera.Position), WorldFrame.ToDrawing(camera.Target), WorldFrame.ToDrawing(camera.Up),
        camera.FieldOfView, CameraProjection.Perspective);

    private static Color ToColour(Vector3 rgb) => ToColour(new Vector4(rgb, 1f));

    private static Color ToColour(Vector4 rgba)
    {
        Vector4 c = Vector4.Clamp(rgba, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        return new Color((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
    }

    public void Dispose()
    {
        foreach (LitShader variant in _variants) variant.Dispose();
        _shadowMap.Dispose();
        _sky.Dispose();
        _particles.Dispose();
        Meshes.Dispose();
        Textures.Dispose();
    }
}
