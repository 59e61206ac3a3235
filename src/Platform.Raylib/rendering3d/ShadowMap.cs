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
/// shader reads half the memory.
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
    private Camera3D _camera;
    private float _far;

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
    public Material DepthMaterial => _depthMaterial;
    public Material InstancedDepthMaterial => _instancedDepthMaterial;

    public void EnsureSize(int size)
    {
        if (size < MinSize || size > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(size), size, $"Shadow map size must be {MinSize}..{MaxSize}.");
        if (size == Size) return;
        Release();
        _target = CreateDepthTarget(size);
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

    /// <summary>Starts drawing casters into the map; returns the light's view-projection for receivers.</summary>
    public Matrix4x4 Begin()
    {
        RL.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(Near, _far);
        RL.BeginMode3D(_camera);
        // Back faces only: closed casters then never shadow their own lit side.
        Rlgl.SetCullFace(0);
        return Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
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
        if (_target.Id == 0) return;
        Rlgl.UnloadTexture(_target.Depth.Id);
        Rlgl.UnloadFramebuffer(_target.Id);
        _target = default;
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
