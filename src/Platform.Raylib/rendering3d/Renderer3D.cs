using System.Numerics;
using RenderStatistics = Merla.Platform.Rendering.RenderStatistics;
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

    // Runs of at least this many identical mesh-and-material items go out as one instanced draw.
    private const int MinInstances = 2;

    private readonly LitShader[] _variants;
    private readonly LitShader[] _instanced;
    private readonly ShadowMap _shadowMap;
    private readonly SkyRenderer _sky;
    private readonly ParticleRenderer _particles;
    private ulong[] _sortKeys = new ulong[256];
    private int[] _order = new int[256];
    private Texture2D[] _albedo = new Texture2D[256];
    private Texture2D[] _normal = new Texture2D[256];
    private int[] _meshIndex = new int[256];
    private int[] _state = new int[256];
    private ulong[] _casterKeys = new ulong[256];
    private Matrix4x4[] _transforms = new Matrix4x4[256];
    private readonly Dictionary<(Vector4 Colour, float Shininess, bool Receive), int> _states = [];

    private readonly RenderStatistics _statistics;

    public Renderer3D(RenderStatistics statistics, int largestTextureSize = 1024, int textureLevels = 4)
    {
        _statistics = statistics;
        Graphics = GraphicsInfo.Query();
        _variants =
        [
            new LitShader("STANDARD"),
            new LitShader("STANDARD", "NORMALMAP"),
            new LitShader(),
            new LitShader("NORMALMAP"),
            new LitShader("NORMALMAP", "SPECULAR"),
        ];
        _instanced =
        [
            new LitShader("INSTANCED", "STANDARD"),
            new LitShader("INSTANCED", "STANDARD", "NORMALMAP"),
            new LitShader("INSTANCED"),
            new LitShader("INSTANCED", "NORMALMAP"),
            new LitShader("INSTANCED", "NORMALMAP", "SPECULAR"),
        ];
        _shadowMap = new ShadowMap();
        _sky = new SkyRenderer();
        _particles = new ParticleRenderer();
        Meshes = new MeshCache(new MeshUploader(), statistics);
        Textures = new TextureCache(new TextureUploader(), statistics, largestTextureSize, textureLevels);
    }

    public MeshCache Meshes { get; }
    public TextureCache Textures { get; }
    public GraphicsInfo Graphics { get; }
    /// <summary>The GLSL dialect the shaders are written in.</summary>
    public string ShadingLanguage => ShaderSources.Version;
    /// <summary>
    /// Draw calls issued by the last <see cref="Render"/> (shadow casters, sky, items, particle
    /// batches). Items that share mesh, shader, textures, colour and shadow settings are drawn
    /// together as one instanced call, in the shadow pass by mesh alone.
    /// </summary>
    public int DrawCalls { get; private set; }

    public void Render(FrameDescription frame) => Render(frame, null);

    /// <summary>Draws the frame into <paramref name="target"/> (the shadow pass needs its own framebuffer first), or onto the screen when null.</summary>
    public void Render(FrameDescription frame, RenderTexture2D? target)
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

        if (target is { } texture) RL.BeginTextureMode(texture);
        Camera3D camera = ToCamera(frame.Camera);
        RL.ClearBackground(ToColour(frame.SkyHorizon));
        Rlgl.SetClipPlanes(frame.Camera.Near, frame.Camera.Far);
        RL.BeginMode3D(camera);
        _sky.Draw(Meshes[Meshes.Resolve(MeshKey.Sphere)], frame, camera.Position, towardsSun);
        DrawCalls++;
        var lighting = new FrameLighting(towardsSun, camera.Position, lightViewProjection, shadows, frame.ShadowSoftness / Math.Max(_shadowMap.Size, 1));
        DrawOpaque(frame, count, lighting);
        Vector3 forward = Vector3.Normalize(camera.Target - camera.Position);
        Vector3 right = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        DrawCalls += _particles.Draw(frame.Particles, right, Vector3.Cross(right, forward));
        RL.EndMode3D();
        if (target is not null) RL.EndTextureMode();
    }

    // Resolves keys to GPU resources and sorts by variant, albedo, normal map, mesh and the rest of
    // the material (colour, shininess, shadow receiving), so that identical items sit side by side
    // and state changes happen only between groups. Arrays grow with the item count and are reused.
    private int PrepareItems(FrameDescription frame)
    {
        int count = frame.Items.Count;
        EnsureCapacity(count);
        _states.Clear();
        for (int i = 0; i < count; i++)
        {
            DrawItem item = frame.Items[i];
            int variant = Variant(item);
            _meshIndex[i] = Meshes.Resolve(item.Mesh);
            _albedo[i] = Textures.Get(item.Albedo, Textures.White);
            _normal[i] = UsesNormalMap(variant) ? Textures.Get(item.NormalMap, Textures.FlatNormal) : Textures.FlatNormal;
            _state[i] = StateIndex(item);
            _sortKeys[i] = ((ulong)variant << 60) | ((ulong)(_albedo[i].Id & 0x3FFF) << 46) | ((ulong)(_normal[i].Id & 0x3FFF) << 32)
                         | ((ulong)(_meshIndex[i] & 0x3FFF) << 18) | (uint)(_state[i] & 0x3FFFF);
            _order[i] = i;
        }
        Array.Sort(_sortKeys, _order, 0, count);
        return count;
    }

    private int StateIndex(in DrawItem item)
    {
        var state = (item.Colour, item.Shininess, item.ReceiveShadows);
        if (!_states.TryGetValue(state, out int index))
        {
            index = _states.Count;
            _states[state] = index;
        }
        return index;
    }

    private Matrix4x4 DrawShadowPass(FrameDescription frame, int count, Vector3 towardsSun)
    {
        if (_shadowMap.Size != frame.ShadowMapSize) _statistics.NoteResourceCreated();
        _shadowMap.EnsureSize(frame.ShadowMapSize);
        Matrix4x4 lightViewProjection = _shadowMap.Begin(towardsSun, WorldFrame.ToDrawing(frame.ShadowCentre), frame.ShadowRadius);
        int casters = 0;
        for (int i = 0; i < count; i++)
            if (frame.Items[i].CastShadows) _casterKeys[casters++] = ((ulong)(uint)_meshIndex[i] << 32) | (uint)i;
        Array.Sort(_casterKeys, 0, casters);
        for (int k = 0; k < casters;)
        {
            int mesh = (int)(_casterKeys[k] >> 32);
            int end = k + 1;
            while (end < casters && (int)(_casterKeys[end] >> 32) == mesh) end++;
            if (end - k >= MinInstances)
            {
                for (int j = k; j < end; j++) _transforms[j - k] = WorldFrame.ToDrawing(frame.Items[(int)(uint)_casterKeys[j]].World);
                DrawInstanced(Meshes[mesh], _shadowMap.InstancedDepthMaterial, end - k);
            }
            else
            {
                RL.DrawMesh(Meshes[mesh], _shadowMap.DepthMaterial, WorldFrame.ToDrawing(frame.Items[(int)(uint)_casterKeys[k]].World));
            }
            DrawCalls++;
            k = end;
        }
        _shadowMap.End();
        return lightViewProjection;
    }

    private unsafe void DrawOpaque(FrameDescription frame, int count, in FrameLighting lighting)
    {
        foreach (LitShader variant in _variants) variant.SetFrame(frame, lighting);
        foreach (LitShader variant in _instanced) variant.SetFrame(frame, lighting);
        Rlgl.ActiveTextureSlot(LitShader.ShadowMapSlot);
        Rlgl.EnableTexture(lighting.Shadows == ShadowMode.Off ? Textures.White.Id : _shadowMap.DepthTextureId);
        Rlgl.ActiveTextureSlot(0);
        for (int k = 0; k < count;)
        {
            int first = _order[k];
            int end = k + 1;
            while (end < count && SameBatch(first, _order[end], k, end)) end++;
            int variant = (int)(_sortKeys[k] >> 60);
            bool instanced = end - k >= MinInstances;
            LitShader shader = instanced ? _instanced[variant] : _variants[variant];
            DrawItem item = frame.Items[first];
            shader.SetItem(item);
            MaterialMap* maps = shader.Material.Maps;
            maps[(int)MaterialMapIndex.Albedo].Texture = _albedo[first];
            maps[(int)MaterialMapIndex.Albedo].Color = ToColour(item.Colour);
            maps[(int)MaterialMapIndex.Normal].Texture = _normal[first];
            if (instanced)
            {
                for (int j = k; j < end; j++) _transforms[j - k] = WorldFrame.ToDrawing(frame.Items[_order[j]].World);
                DrawInstanced(Meshes[_meshIndex[first]], shader.Material, end - k);
            }
            else
            {
                RL.DrawMesh(Meshes[_meshIndex[first]], shader.Material, WorldFrame.ToDrawing(item.World));
            }
            DrawCalls++;
            k = end;
        }
        Rlgl.ActiveTextureSlot(LitShader.ShadowMapSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private bool SameBatch(int a, int b, int sortedA, int sortedB) =>
        _sortKeys[sortedA] >> 60 == _sortKeys[sortedB] >> 60 && _meshIndex[a] == _meshIndex[b] && _state[a] == _state[b]
        && _albedo[a].Id == _albedo[b].Id && _normal[a].Id == _normal[b].Id;

    // Raylib leaves the instance attributes switched on in the mesh's vertex array after the call;
    // they are switched off so single draws of the same mesh never read the freed instance buffer.
    private unsafe void DrawInstanced(Mesh mesh, Material material, int instances)
    {
        RL.DrawMeshInstanced(mesh, material, _transforms, instances);
        int location = material.Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        Rlgl.EnableVertexArray(mesh.VaoId);
        for (uint i = 0; i < 4; i++) Rlgl.DisableVertexAttribute((uint)location + i);
        Rlgl.DisableVertexArray();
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
        Array.Resize(ref _state, capacity);
        Array.Resize(ref _casterKeys, capacity);
        Array.Resize(ref _transforms, capacity);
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
        foreach (LitShader variant in _instanced) variant.Dispose();
        _shadowMap.Dispose();
        _sky.Dispose();
        _particles.Dispose();
        Meshes.Dispose();
        Textures.Dispose();
    }
}
