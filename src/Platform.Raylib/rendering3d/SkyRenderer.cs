using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>A gradient sky with a sun glow, drawn on a sphere around the camera behind everything else.</summary>
internal sealed class SkyRenderer : IDisposable
{
    private readonly Shader _shader;
    private readonly int _zenith, _horizon, _sunDirection, _sunColour;
    private Material _material;

    public SkyRenderer()
    {
        _shader = ShaderLoader.Load(
            ShaderSources.Compose(ShaderSources.SkyVertex),
            ShaderSources.Compose(ShaderSources.SkyFragment));
        _zenith = RL.GetShaderLocation(_shader, "skyZenith");
        _horizon = RL.GetShaderLocation(_shader, "skyHorizon");
        _sunDirection = RL.GetShaderLocation(_shader, "sunDirection");
        _sunColour = RL.GetShaderLocation(_shader, "sunColour");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>
    /// Draws the sky inside an active 3D mode, after the opaque items: it lies on the far plane and
    /// is tested against their depth, so it costs only the pixels they left empty.
    /// </summary>
    public void Draw(Mesh sphere, FrameDescription frame, Vector3 cameraPosition, Vector3 towardsSun)
    {
        RL.SetShaderValue(_shader, _zenith, frame.SkyZenith, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _horizon, frame.SkyHorizon, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _sunDirection, towardsSun, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _sunColour, frame.SunColour, ShaderUniformDataType.Vec3);
        float diameter = frame.Camera.Far * 1.2f;
        Matrix4x4 world = Matrix4x4.Transpose(Matrix4x4.CreateScale(diameter) * Matrix4x4.CreateTranslation(cameraPosition));
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(sphere, _material, world);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        RL.UnloadShader(_shader);
        unsafe { RL.MemFree(_material.Maps); }
    }
}
