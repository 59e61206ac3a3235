using System.Diagnostics;
using System.Numerics;
using Merla.Platform.Raylib.Device;
using PassStatistics = Merla.Platform.Rendering.PassStatistics;
using RenderStatistics = Merla.Platform.Rendering.RenderStatistics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// Draws a <see cref="FrameDescription"/>: shadow pass, opaque items sorted by shader, textures
/// and mesh, the sky behind them, then particles; round shapes small on screen at a coarser level of detail. Call <see cref="Render"/> between BeginDrawing and EndDrawing; 2D
/// drawing may follow it. Needs an open window; one instance per window.
/// </summary>
public sealed class Renderer3D : IDisposable
{
    private const int VariantCount = 5;
    private const int StandardVariant = 0, StandardNormalMapVariant = 1;

    // Runs of at least this many identical mesh-and-material items go out as one instanced draw.
    private const int MinInstances = 2;

    // Terrains cover most of the view behind everything else: drawn after the other items, the
    // depth test spares the shading of every terrain pixel those items hide.
    private const ulong GroundLast = 1UL << 63;

    // The sky dome's shading is worked out per pixel, so a coarse sphere is enough.
    private const int SkySegments = 36;

    private readonly LitShaderSet?[] _shaders = new LitShaderSet?[Enum.GetValues<ShadowMode>().Length];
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
    // The casters within the sun's view: their mesh at its level of detail, their item, and whether their shadow can fall into the camera's view.
    private int[] _casterMesh = new int[256];
    private int[] _casterItem = new int[256];
    private bool[] _casterInView = new bool[256];
    private BoundingSphere[] _casterBounds = new BoundingSphere[256];
    private CasterState[] _casterState = new CasterState[256];
    private readonly StillCasters _still = new();
    private Matrix4x4[] _transforms = new Matrix4x4[256];
    private Matrix4x4[] _world = new Matrix4x4[256];
    private readonly Dictionary<(Vector4 Colour, float Shininess, bool Receive), int> _states = [];

    private readonly RenderStatistics _statistics;

    internal Renderer3D(GlLibrary gl, RenderStatistics statistics, int largestTextureSize = 1024, int textureLevels = 4, TextureStore? textureStore = null)
    {
        _statistics = statistics;
        Graphics = GraphicsInfo.Query();
        _shadowMap = new ShadowMap(gl);
        _sky = new SkyRenderer();
        _particles = new ParticleRenderer();
        Meshes = new MeshCache(new MeshUploader(), statistics);
        Textures = new TextureCache(new TextureUploader(), statistics, largestTextureSize, textureLevels, textureStore);
    }

    public MeshCache Meshes { get; }
    public TextureCache Textures { get; }
    public GraphicsInfo Graphics { get; }
    /// <summary>The GLSL dialect the shaders are written in.</summary>
    public string ShadingLanguage => ShaderSources.Version;
    /// <summary>
    /// Draw calls issued by the last <see cref="Render"/> (shadow casters, sky, items, particle
    /// batches). Items that share mesh, shader, textures, colour and shadow settings are drawn
    /// together as one instanced call, in the shadow pass by mesh alone. Items out of view are
    /// not drawn; nor are shadow casters whose shadow cannot fall into the view.
    /// </summary>
    public int DrawCalls { get; private set; }

    public void Render(FrameDescription frame) => Render(frame, null);

    /// <summary>
    /// Figures of the last frame's shadow pass and main pass (items drawn and culled, triangles,
    /// draw calls; milliseconds only while <see cref="WaitForGpu"/> is set). The main pass's time
    /// includes culling and choosing levels of detail for every item.
    /// </summary>
    public PassStatistics ShadowPass { get; private set; } = PassStatistics.Empty;

    public PassStatistics MainPass { get; private set; } = PassStatistics.Empty;

    /// <summary>
    /// For measuring only: called after each pass to wait until the GPU has done its work, so the
    /// pass times are real. It stalls the pipeline, so ordinary frames leave it null.
    /// </summary>
    public Action? WaitForGpu { get; set; }

    /// <summary>
    /// Casters that stand still are kept in a map of their own and not drawn again each frame. For
    /// measuring only: false draws every caster every frame, so pictures can be compared.
    /// </summary>
    public bool KeepStillCasters { get; set; } = true;

    /// <summary>Draws the frame into <paramref name="target"/> (the shadow pass needs its own framebuffer first), or onto the screen when null.</summary>
    public void Render(FrameDescription frame, RenderTexture2D? target)
    {
        ArgumentNullException.ThrowIfNull(frame);
        Validate(frame);
        long started = Stopwatch.GetTimestamp();
        int viewWidth = target?.Texture.Width ?? RL.GetRenderWidth(), viewHeight = target?.Texture.Height ?? RL.GetRenderHeight();
        float aspect = (float)Math.Max(viewWidth, 1) / Math.Max(viewHeight, 1);
        Vector3 towardsSun = Vector3.Normalize(-WorldFrame.ToDrawing(frame.SunDirection));
        var volumes = new CullVolumes { View = ViewVolume(frame.Camera, aspect), Shadows = frame.Shadows != ShadowMode.Off, AwayFromSun = -towardsSun };
        if (volumes.Shadows)
        {
            if (_shadowMap.Size != frame.ShadowMapSize) _statistics.NoteResourceCreated();
            _shadowMap.EnsureSize(frame.ShadowMapSize);
            _shadowMap.CompareInSampler(frame.Shadows == ShadowMode.Soft);
            volumes.Light = _shadowMap.Aim(towardsSun, WorldFrame.ToDrawing(frame.ShadowCentre), frame.ShadowRadius);
        }
        var main = PassStatistics.Empty;
        var shadow = PassStatistics.Empty;
        int count = frame.Items.Count;
        main.Drawn = PrepareItems(frame, volumes, viewHeight, out int casters);
        main.Culled = count - main.Drawn;
        double preparing = Elapsed(ref started);

        Matrix4x4 lightViewProjection = Matrix4x4.Identity;
        if (volumes.Shadows)
        {
            lightViewProjection = DrawShadowPass(casters, ref shadow);
            shadow.Culled = CasterCount(frame) - shadow.Drawn - shadow.Kept;
            shadow.Milliseconds = Measured(ref started);
        }

        DrawView(frame, target, towardsSun, lightViewProjection, ref main);
        main.Milliseconds = Measured(ref started) + preparing;
        ShadowPass = shadow;
        MainPass = main;
        DrawCalls = shadow.DrawCalls + main.DrawCalls;
    }

    // The camera's view: opaque items, the sky behind them, then particles.
    private void DrawView(FrameDescription frame, RenderTexture2D? target, Vector3 towardsSun, in Matrix4x4 lightViewProjection, ref PassStatistics main)
    {
        if (target is { } texture) RL.BeginTextureMode(texture);
        Camera3D camera = ToCamera(frame.Camera);
        RL.ClearBackground(ToColour(frame.SkyHorizon));
        Rlgl.SetClipPlanes(frame.Camera.Near, frame.Camera.Far);
        RL.BeginMode3D(camera);
        var lighting = new FrameLighting(towardsSun, camera.Position, lightViewProjection, frame.Shadows, frame.ShadowSoftness / Math.Max(_shadowMap.Size, 1));
        DrawOpaque(frame, main.Drawn, lighting, ref main);
        Mesh sky = Meshes[Meshes.Resolve(MeshKey.Sphere(SkySegments))];
        _sky.Draw(sky, frame, camera.Position, towardsSun);
        main.DrawCalls++;
        main.Triangles += sky.TriangleCount;
        Vector3 forward = Vector3.Normalize(camera.Target - camera.Position);
        Vector3 right = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        main.DrawCalls += _particles.Draw(frame.Particles, right, Vector3.Cross(right, forward));
        RL.EndMode3D();
        if (target is not null) RL.EndTextureMode();
    }

    // What culling tests items against: the camera's view (out to the draw distance), and for
    // shadow casters the sun's view of the shadow map and the camera's view again: a caster counts
    // when its shadow, thrown away from the sun, can fall into the view. (Receivers are shadowed
    // wherever the map's box reaches, not only within the shadow distance.)
    private struct CullVolumes
    {
        public Frustum View, Light;
        public bool Shadows;
        public Vector3 AwayFromSun;
    }

    private static Frustum ViewVolume(in FrameCamera camera, float aspect) => Frustum.Perspective(
        WorldFrame.ToDrawing(camera.Position), WorldFrame.ToDrawing(camera.Target), WorldFrame.ToDrawing(camera.Up),
        camera.FieldOfView, aspect, camera.Near, camera.Far);

    private double Elapsed(ref long since)
    {
        long now = Stopwatch.GetTimestamp();
        double milliseconds = Stopwatch.GetElapsedTime(since, now).TotalMilliseconds;
        since = now;
        return milliseconds;
    }

    private double Measured(ref long since)
    {
        if (WaitForGpu is not { } wait) return double.NaN;
        wait();
        return Elapsed(ref since);
    }

    private static int CasterCount(FrameDescription frame)
    {
        int casters = 0;
        foreach (DrawItem item in frame.Items) if (item.CastShadows) casters++;
        return casters;
    }

    // Converts every item to the drawing frame once, culls it for the main pass and, when it casts
    // shadows, for the shadow pass, and picks its level of detail from its size on screen (shadow
    // casters one level coarser). Items in view are sorted terrains last, then by variant, albedo, normal map, mesh and
    // the rest of the material (colour, shininess, shadow receiving), so that identical items sit
    // side by side and state changes happen only between groups. Textures are resolved for every
    // item, in view or not, so turning the camera never has to make one. Arrays grow with the
    // item count and are reused. Returns the items in view; the casters within the sun's view come out too.
    private int PrepareItems(FrameDescription frame, in CullVolumes volumes, int viewHeight, out int casters)
    {
        int count = frame.Items.Count;
        EnsureCapacity(count);
        _states.Clear();
        Vector3 eye = WorldFrame.ToDrawing(frame.Camera.Position);
        int visible = 0;
        casters = 0;
        for (int i = 0; i < count; i++)
        {
            DrawItem item = frame.Items[i];
            _world[i] = WorldFrame.ToDrawing(item.World);
            int variant = Variant(item);
            _albedo[i] = Textures.Get(item.Albedo, Textures.White);
            _normal[i] = UsesNormalMap(variant) ? Textures.Get(item.NormalMap, Textures.FlatNormal) : Textures.FlatNormal;
            BoundingSphere bounds = Meshes.Bounds(Meshes.Resolve(item.Mesh)).Transformed(_world[i]);
            int level = DetailLevel.Choose(item.Mesh, ScreenDiameter(item.Mesh, _world[i], bounds, eye, frame.Camera, viewHeight), frame.DetailEdgePixels);
            if (item.CastShadows && volumes.Shadows && volumes.Light.Intersects(bounds))
            {
                _casterMesh[casters] = Meshes.Resolve(item.Mesh, level + 1);
                _casterItem[casters] = i;
                _casterBounds[casters] = bounds;
                _casterInView[casters++] = volumes.View.IntersectsSwept(bounds, volumes.AwayFromSun);
            }
            if (!volumes.View.Intersects(bounds)) continue;
            _meshIndex[i] = Meshes.Resolve(item.Mesh, level);
            _state[i] = StateIndex(item);
            _sortKeys[visible] = (item.Mesh.Shape == MeshShape.Terrain ? GroundLast : 0UL) | ((ulong)variant << 60) | ((ulong)(_albedo[i].Id & 0x3FFF) << 46) | ((ulong)(_normal[i].Id & 0x3FFF) << 32)
                               | ((ulong)(_meshIndex[i] & 0x3FFF) << 18) | (uint)(_state[i] & 0x3FFFF);
            _order[visible++] = i;
        }
        Array.Sort(_sortKeys, _order, 0, visible);
        return visible;
    }

    // The diameter around a round shape's axis (or the largest for a sphere) in pixels, from the
    // nearest point of its bounding sphere; for other shapes only whether it is in front matters.
    private static float ScreenDiameter(MeshKey mesh, in Matrix4x4 world, in BoundingSphere bounds, Vector3 eye, in FrameCamera camera, int viewHeight)
    {
        if (!mesh.IsRound) return viewHeight;
        float across = MathF.Max(BoundingSphere.AxisSquared(world, 0), BoundingSphere.AxisSquared(world, 2));
        if (mesh.Shape == MeshShape.Sphere) across = MathF.Max(across, BoundingSphere.AxisSquared(world, 1));
        float distance = MathF.Max(Vector3.Distance(eye, bounds.Centre) - bounds.Radius, camera.Near);
        return DetailLevel.ScreenSize(MathF.Sqrt(across), distance, camera.FieldOfView, viewHeight);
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

    // Casters that stand still are kept in the still map (see StillCasters), drawn again only when
    // it goes stale, and the frame's map starts from a copy of it; the others whose shadow can fall
    // into the view are drawn every frame. Every caster within the sun's view goes into the still
    // map, in the camera's view or not, so that turning the camera does not make it stale.
    private Matrix4x4 DrawShadowPass(int casters, ref PassStatistics figures)
    {
        bool keep = KeepStillCasters && _shadowMap.CanKeepStill, redraw = false;
        if (keep)
        {
            _still.BeginFrame(_shadowMap.View);
            for (int c = 0; c < casters; c++) _casterState[c] = _still.Note(new CasterPlacement(_casterMesh[c], _world[_casterItem[c]]));
            redraw = _still.EndFrame();
        }
        if (redraw)
        {
            int settled = 0;
            for (int c = 0; c < casters; c++)
                if (_casterState[c] != CasterState.Moving) _casterKeys[settled++] = CasterKey(c);
            _shadowMap.BeginStill();
            DrawCasters(settled, ref figures);
            _shadowMap.End();
        }
        bool overStill = keep && _still.Count > 0;
        Matrix4x4 lightViewProjection = overStill ? _shadowMap.BeginOverStill() : _shadowMap.Begin();
        int moving = 0;
        for (int c = 0; c < casters; c++)
        {
            bool inStill = overStill && (redraw ? _casterState[c] != CasterState.Moving : _casterState[c] == CasterState.InMap);
            if (inStill) figures.Kept++;
            else if (_casterInView[c])
            {
                _casterKeys[moving++] = CasterKey(c);
                if (overStill) _shadowMap.NoteDrawnOverStill(_casterBounds[c]);
            }
        }
        DrawCasters(moving, ref figures);
        figures.Drawn += moving;
        _shadowMap.End();
        return lightViewProjection;
    }

    private ulong CasterKey(int caster) => ((ulong)(uint)_casterMesh[caster] << 32) | (uint)_casterItem[caster];

    // The first count caster keys, sorted by mesh so that casters of the same mesh go out as one instanced draw.
    private void DrawCasters(int count, ref PassStatistics figures)
    {
        Array.Sort(_casterKeys, 0, count);
        for (int k = 0; k < count;)
        {
            int mesh = (int)(_casterKeys[k] >> 32);
            int end = k + 1;
            while (end < count && (int)(_casterKeys[end] >> 32) == mesh) end++;
            if (end - k >= MinInstances)
            {
                for (int j = k; j < end; j++) _transforms[j - k] = _world[(int)(uint)_casterKeys[j]];
                DrawInstanced(Meshes[mesh], _shadowMap.InstancedDepthMaterial, end - k);
            }
            else
            {
                RL.DrawMesh(Meshes[mesh], _shadowMap.DepthMaterial, _world[(int)(uint)_casterKeys[k]]);
            }
            figures.DrawCalls++;
            figures.Triangles += (long)Meshes[mesh].TriangleCount * (end - k);
            k = end;
        }
    }

    /// <summary>A shadow mode's variants, compiled the first time it is drawn; each compiled shader counts as a created resource.</summary>
    private LitShaderSet ShadersFor(ShadowMode mode)
    {
        if (_shaders[(int)mode] is { } known) return known;
        var shaders = new LitShaderSet(mode);
        for (int i = 0; i < shaders.Single.Length + shaders.Instanced.Length; i++) _statistics.NoteResourceCreated();
        return _shaders[(int)mode] = shaders;
    }

    private unsafe void DrawOpaque(FrameDescription frame, int count, in FrameLighting lighting, ref PassStatistics figures)
    {
        LitShaderSet shaders = ShadersFor(lighting.Shadows);
        foreach (LitShader variant in shaders.Single) variant.SetFrame(frame, lighting);
        foreach (LitShader variant in shaders.Instanced) variant.SetFrame(frame, lighting);
        Rlgl.ActiveTextureSlot(LitShader.ShadowMapSlot);
        Rlgl.EnableTexture(lighting.Shadows == ShadowMode.Off ? Textures.White.Id : _shadowMap.DepthTextureId);
        Rlgl.ActiveTextureSlot(0);
        for (int k = 0; k < count;)
        {
            int first = _order[k];
            int end = k + 1;
            while (end < count && SameBatch(first, _order[end], k, end)) end++;
            int variant = (int)(_sortKeys[k] >> 60 & 0x7);
            bool instanced = end - k >= MinInstances;
            LitShader shader = instanced ? shaders.Instanced[variant] : shaders.Single[variant];
            DrawItem item = frame.Items[first];
            shader.SetItem(item);
            MaterialMap* maps = shader.Material.Maps;
            maps[(int)MaterialMapIndex.Albedo].Texture = _albedo[first];
            maps[(int)MaterialMapIndex.Albedo].Color = ToColour(item.Colour);
            maps[(int)MaterialMapIndex.Normal].Texture = _normal[first];
            if (instanced)
            {
                for (int j = k; j < end; j++) _transforms[j - k] = _world[_order[j]];
                DrawInstanced(Meshes[_meshIndex[first]], shader.Material, end - k);
            }
            else
            {
                RL.DrawMesh(Meshes[_meshIndex[first]], shader.Material, _world[first]);
            }
            figures.DrawCalls++;
            figures.Triangles += (long)Meshes[_meshIndex[first]].TriangleCount * (end - k);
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
        Array.Resize(ref _casterMesh, capacity);
        Array.Resize(ref _casterItem, capacity);
        Array.Resize(ref _casterInView, capacity);
        Array.Resize(ref _casterBounds, capacity);
        Array.Resize(ref _casterState, capacity);
        Array.Resize(ref _transforms, capacity);
        Array.Resize(ref _world, capacity);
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
        foreach (LitShaderSet? shaders in _shaders) shaders?.Dispose();
        _shadowMap.Dispose();
        _sky.Dispose();
        _particles.Dispose();
        Meshes.Dispose();
        Textures.Dispose();
    }
}
