/*
 * Builds one lit shader program from the given defines, looks up its uniform locations once and
 * ties it to a material. Each frame SetFrame must run before the SetItem calls: it sends the
 * shared values and forgets the last per-item ones, so the first item sends its own again. SetItem
 * then compares each item with what was last sent. Dispose releases the program and the material's
 * map array.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>One compiled variant of the lit shader with its uniform locations and a material using it.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Texture unit the shader samples shadows from; the shadow map must be bound to this unit when
    /// drawing.
    /// </summary>
    public const int ShadowMapSlot = 10;

    private readonly int _lightVP, _sunDirection, _sunColour, _ambientSky, _ambientGround, _viewPosition;
    private readonly int _fogColour, _fogDensity, _shadowFilterRadius, _receiveShadows, _shininess;
    /// <summary>
    /// Neither 0 nor 1, so the first item always differs and is sent.
    /// </summary>
    private int _lastReceive = -1;
    /// <summary>
    /// NaN is unequal to every number, which forces the first send in the same way.
    /// </summary>
    private float _lastShininess = float.NaN;

    public LitShader(params ReadOnlySpan<string> defines)
    {
        Shader = ShaderLoader.Load(
            ShaderSources.Compose(ShaderSources.LitVertex, defines),
            ShaderSources.Compose(ShaderSources.LitFragment, defines));
        if (defines.Contains("INSTANCED")) ShaderLoader.BindInstanceAttribute(Shader);
        // A uniform the variant does not use gets location -1, and setting it then has no effect.
        _lightVP = Location("lightVP");
        _sunDirection = Location("sunDirection");
        _sunColour = Location("sunColour");
        _ambientSky = Location("ambientSky");
        _ambientGround = Location("ambientGround");
        _viewPosition = Location("viewPosition");
        _fogColour = Location("fogColour");
        _fogDensity = Location("fogDensity");
        _shadowFilterRadius = Location("shadowFilterRadius");
        _receiveShadows = Location("receiveShadows");
        _shininess = Location("shininess");
        // A sampler uniform takes the unit number, not a texture id. The program keeps it, so once
        // is enough.
        RL.SetShaderValue(Shader, Location("shadowMap"), ShadowMapSlot, ShaderUniformDataType.Int);
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    public Material Material;

    /// <summary>Uniforms shared by every item of the frame; sun and view are in the drawing frame.</summary>
    public void SetFrame(FrameDescription frame, in FrameLighting lighting)
    {
        RL.SetShaderValueMatrix(Shader, _lightVP, lighting.LightViewProjection);
        RL.SetShaderValue(Shader, _sunDirection, lighting.TowardsSun, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _sunColour, frame.SunColour, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _ambientSky, frame.AmbientSky, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _ambientGround, frame.AmbientGround, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _viewPosition, lighting.ViewPosition, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _fogColour, frame.FogColour, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _fogDensity, frame.FogDensity, ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, _shadowFilterRadius, lighting.ShadowFilterRadius, ShaderUniformDataType.Float);
        _lastReceive = -1;
        _lastShininess = float.NaN;
    }

    /// <summary>Per-item uniforms, sent only when they change (items arrive sorted by material).</summary>
    public void SetItem(in DrawItem item)
    {
        int receive = item.ReceiveShadows ? 1 : 0;
        // Items with 1, 1, 0 after a reset send twice: -1 to 1, nothing, then 1 to 0. Setting
        // these uniforms elsewhere would leave the remembered values stale.
        if (receive != _lastReceive)
        {
            RL.SetShaderValue(Shader, _receiveShadows, receive, ShaderUniformDataType.Int);
            _lastReceive = receive;
        }
        if (item.Shininess != _lastShininess)
        {
            RL.SetShaderValue(Shader, _shininess, item.Shininess, ShaderUniformDataType.Float);
            _lastShininess = item.Shininess;
        }
    }

    private int Location(string name) => RL.GetShaderLocation(Shader, name);

    public void Dispose()
    {
        RL.UnloadShader(Shader);
        // Frees only the array that LoadMaterialDefault allocated. UnloadMaterial would also
        // unload the shader a second time and the textures placed in the maps.
        RL.MemFree(Material.Maps);
    }
}
