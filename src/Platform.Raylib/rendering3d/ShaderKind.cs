namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>The four lit materials. Standard switches normal mapping with the "_NORMALMAP" keyword.</summary>
public enum ShaderKind
{
    Standard,
    Diffuse,
    BumpedDiffuse,
    BumpedSpecular,
}
