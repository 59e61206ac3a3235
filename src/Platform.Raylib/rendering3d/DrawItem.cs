using System.Numerics;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>One mesh to draw this frame, with its material settings. World is in the engine's left-handed frame.</summary>
public struct DrawItem
{
    public MeshKey Mesh;
    public Matrix4x4 World;
    public ShaderKind Shader;
    /// <summary>Linear RGBA multiplied with the albedo texture.</summary>
    public Vector4 Colour;
    public TextureKey Albedo;
    public TextureKey NormalMap;
    /// <summary>The "_NORMALMAP" keyword of the standard shader; the bumped shaders always use their normal map.</summary>
    public bool NormalMapKeyword;
    /// <summary>Blinn-Phong exponent for the specular shaders.</summary>
    public float Shininess;
    public bool CastShadows;
    public bool ReceiveShadows;
}
