using System.Numerics;
using Merla.Platform.Raylib.Device;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// A depth-only framebuffer rendered from the sun with an orthographic projection that covers a
/// bounding sphere of the scene. Recreated when the requested size changes. Depths are kept in 16
/// bits where the driver allows: the light's depth range is a few hundred units, so a step is a few
/// thousandths of a unit against a bias a hundred times larger, and the pass writes and the lit
/// shader reads half the memory. Soft shadows compare depths in the sampler, four texels filtered
/// linearly per lookup; hard ones read the nearest texel's depth and compare it in the shader, which
/// this renderer does faster than a comparing sampler without filtering.
/// <para>
/// With <see cref="CanKeepStill"/>, a second map of the same size keeps the depths of casters that
/// stand still (see <see cref="StillCasters"/>): a frame starts from a copy of it and draws only
/// the other casters. While neither map changes otherwise, the copy is only of the texels the last
/// frame's casters were drawn over.
/// </para>
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int MinSize = 256, MaxSize = 8192;
    private const float Near = 0.05f;

    private readonly GlLibrary _gl;
    private readonly Shader _depthShader;
    private readonly Shader _instancedDepthShader;
    private Material _depthMaterial;
    private Material _instancedDepthMaterial;
    private RenderTexture2D _target;
    private RenderTexture2D _still;
    private Camera3D _camera;
    private float _far;
    private bool _compare;
    private Matrix4x4 _lightViewProjection;
    // True while the frame's map is the still map but for the rectangles drawn over it since its copy.
    private bool _holdsStill;
    private readonly List<TexelRectangle> _drawnOverStill = [];

    public ShadowMap(GlLibrary gl)
    {
        _gl = gl;
        _depthShader = ShaderLoader.Load(
            ShaderSources.Compose(ShaderSources.DepthVertex),
            ShaderSources.Compose(ShaderSources.DepthFragment));
        _depthMaterial = RL.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _instancedDepthShader = ShaderLoader.Load(
            ShaderSources.Compose(ShaderSources.DepthVertex, "INSTANCED"),
            ShaderSources.Compose(ShaderSources.DepthFragment));
        ShaderLoader.BindInstanceAttribute(_instancedDepthShader);
        _instancedDepthMaterial = RL.LoadMaterialDefault();
        _instancedDepthMaterial.Shader = _instancedDepthShader;
    }

    public int Size => _target.Texture.Width;
    public uint DepthTextureId => _target.Depth.Id;

    /// <summary>The driver can copy one depth texture into another, so still casters can be kept.</summary>
    public bool CanKeepStill => _gl.HasImageCopy;

    /// <summary>The sun's camera and the size, as last aimed.</summary>
    public ShadowView View => new(_camera.Position, _camera.Target, _camera.Up, _camera.FovY, _far, Size);
    public Material DepthMaterial => _depthMaterial;
    public Material InstancedDepthMaterial => _instancedDepthMaterial;

    public void EnsureSize(int size)
    {
        if (size < MinSize || size > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(size), size, $"Shadow map size must be {MinSize}..{MaxSize}.");
        if (size == Size) return;
        Release();
        _target = CreateDepthTarget(size);
        _gl.CompareDepthLookups(_target.Depth.Id, _compare);
    }

    /// <summary>Lookups compare four texels filtered linearly (soft shadows) or give the nearest texel's depth (hard ones).</summary>
    public void CompareInSampler(bool compare)
    {
        if (compare == _compare) return;
        _compare = compare;
        _gl.CompareDepthLookups(_target.Depth.Id, compare);
    }

    /// <summary>
    /// Points the sun's camera at the sphere to cover and returns the volume it sees, for culling
    /// casters; <see cref="Begin"/> then draws from it. Needs the size set first.
    /// </summary>
    public Frustum Aim(Vector3 towardsSun, Vector3 centre, float radius)
    {
        Vector3 up = MathF.Abs(towardsSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        centre = SnapToTexels(centre, towardsSun, up, radius * 2f / Size);
        _camera = new Camera3D(centre + towardsSun * radius * 2f, centre, up, radius * 2f, CameraProjection.Orthographic);
        _far = radius * 4f;
        return Frustum.Orthographic(_camera.Position, centre, up, radius * 2f, radius * 2f, Near, _far);
    }

    /// <summary>Starts drawing casters into the cleared map; returns the light's view-projection for receivers.</summary>
    public Matrix4x4 Begin()
    {
        _holdsStill = false;
        return BeginDrawing(_target, clear: true);
    }

    /// <summary>Starts drawing the still casters into the cleared still map (made on first use); end it with <see cref="End"/>.</summary>
    public void BeginStill()
    {
        if (_still.Id == 0) _still = CreateDepthTarget(Size);
        _holdsStill = false;
        BeginDrawing(_still, clear: true);
    }

    /// <summary>
    /// Starts drawing the other casters over a copy of the still map; returns the light's
    /// view-projection. Each caster drawn must be told with <see cref="NoteDrawnOverStill"/>.
    /// </summary>
    public Matrix4x4 BeginOverStill()
    {
        if (!_holdsStill) _gl.CopyTexels(_still.Depth.Id, _target.Depth.Id, 0, 0, Size, Size);
        else foreach (TexelRectangle r in _drawnOverStill) _gl.CopyTexels(_still.Depth.Id, _target.Depth.Id, r.X, r.Y, r.Width, r.Height);
        _drawnOverStill.Clear();
        _holdsStill = true;
        return BeginDrawing(_target, clear: false);
    }

    /// <summary>Notes a caster drawn since <see cref="BeginOverStill"/>, so that the next frame restores its texels.</summary>
    public void NoteDrawnOverStill(in BoundingSphere bounds)
    {
        TexelRectangle covered = TexelsCovered(bounds, _lightViewProjection, Size);
        if (covered.Width > 0 && covered.Height > 0) _drawnOverStill.Add(covered);
    }

    /// <summary>
    /// The texels of a map of the given size a sphere can reach in the sun's orthographic view
    /// (column-vector view-projection, as raylib gives it), a texel more on each side for the
    /// rasteriser; clipped to the map, empty when it lies outside.
    /// </summary>
    public static TexelRectangle TexelsCovered(in BoundingSphere bounds, in Matrix4x4 lightViewProjection, int size)
    {
        ref readonly Matrix4x4 m = ref lightViewProjection;
        Vector3 c = bounds.Centre;
        float x = m.M11 * c.X + m.M12 * c.Y + m.M13 * c.Z + m.M14, y = m.M21 * c.X + m.M22 * c.Y + m.M23 * c.Z + m.M24;
        float texelsPerUnit = new Vector3(m.M11, m.M12, m.M13).Length() * size * 0.5f;
        float reach = bounds.Radius * texelsPerUnit + 1f;
        float u = (x * 0.5f + 0.5f) * size, v = (y * 0.5f + 0.5f) * size;
        int left = Math.Max(0, (int)MathF.Floor(u - reach)), bottom = Math.Max(0, (int)MathF.Floor(v - reach));
        int right = Math.Min(size, (int)MathF.Ceiling(u + reach)), top = Math.Min(size, (int)MathF.Ceiling(v + reach));
        return new TexelRectangle(left, bottom, Math.Max(0, right - left), Math.Max(0, top - bottom));
    }

    private Matrix4x4 BeginDrawing(RenderTexture2D target, bool clear)
    {
        RL.BeginTextureMode(target);
        if (clear) Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(Near, _far);
        RL.BeginMode3D(_camera);
        // Back faces only: closed casters then never shadow their own lit side.
        Rlgl.SetCullFace(0);
        return _lightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    /// <summary>
    /// Moves the centre across the sun's view to a whole number of shadow texels, so a moving camera
    /// slides the map by whole texels and shadow edges stay still instead of shimmering.
    /// </summary>
    public static Vector3 SnapToTexels(Vector3 centre, Vector3 towardsSun, Vector3 up, float texel)
    {
        Vector3 right = Vector3.Normalize(Vector3.Cross(-towardsSun, up));
        Vector3 across = Vector3.Cross(right, -towardsSun);
        float x = Vector3.Dot(centre, right), y = Vector3.Dot(centre, across);
        return centre + right * (MathF.Round(x / texel) * texel - x) + across * (MathF.Round(y / texel) * texel - y);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        RL.EndMode3D();
        RL.EndTextureMode();
    }

    private RenderTexture2D CreateDepthTarget(int size)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) throw new InvalidOperationException("Could not create the shadow framebuffer.");
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1 };
        _gl.UseSixteenBitDepth(target.Depth.Id, size);
        target.Texture = new Texture2D { Width = size, Height = size };
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete) throw new InvalidOperationException($"The {size}x{size} shadow framebuffer is incomplete.");
        return target;
    }

    private void Release()
    {
        _holdsStill = false;
        Release(ref _target);
        Release(ref _still);
    }

    private static void Release(ref RenderTexture2D target)
    {
        if (target.Id == 0) return;
        Rlgl.UnloadTexture(target.Depth.Id);
        Rlgl.UnloadFramebuffer(target.Id);
        target = default;
    }

    public void Dispose()
    {
        Release();
        RL.UnloadShader(_depthShader);
        RL.UnloadShader(_instancedDepthShader);
        unsafe
        {
            RL.MemFree(_depthMaterial.Maps);
            RL.MemFree(_instancedDepthMaterial.Maps);
        }
    }
}
