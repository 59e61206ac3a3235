namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// The lit shader's variants for one shadow mode, single and instanced. The mode is compiled in
/// rather than passed as a uniform: a software renderer runs both sides of a branch it cannot
/// prove uniform, so with a uniform every pixel paid for the soft filter's taps whatever the mode.
/// </summary>
internal sealed class LitShaderSet : IDisposable
{
    public LitShaderSet(ShadowMode mode)
    {
        string shadows = mode switch
        {
            ShadowMode.Off => "SHADOWS_OFF",
            ShadowMode.Hard => "SHADOWS_HARD",
            ShadowMode.Soft => "SHADOWS_SOFT",
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown shadow mode."),
        };
        Single =
        [
            new LitShader(shadows, "STANDARD"),
            new LitShader(shadows, "STANDARD", "NORMALMAP"),
            new LitShader(shadows),
            new LitShader(shadows, "NORMALMAP"),
            new LitShader(shadows, "NORMALMAP", "SPECULAR"),
        ];
        Instanced =
        [
            new LitShader(shadows, "INSTANCED", "STANDARD"),
            new LitShader(shadows, "INSTANCED", "STANDARD", "NORMALMAP"),
            new LitShader(shadows, "INSTANCED"),
            new LitShader(shadows, "INSTANCED", "NORMALMAP"),
            new LitShader(shadows, "INSTANCED", "NORMALMAP", "SPECULAR"),
        ];
    }

    /// <summary>Indexed like the renderer's variants: standard, standard with normal map, diffuse, bumped diffuse, bumped specular.</summary>
    public LitShader[] Single { get; }

    public LitShader[] Instanced { get; }

    public void Dispose()
    {
        foreach (LitShader shader in Single) shader.Dispose();
        foreach (LitShader shader in Instanced) shader.Dispose();
    }
}
