using System.Numerics;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// Names a procedural texture: its kind, noise seed, base colour (RGBA8, albedo only) and texture
/// level (0 is the largest; each level halves the size). The default value means "no texture".
/// </summary>
public readonly record struct TextureKey(TextureKind Kind, int Seed, uint Colour, int Level)
{
    public static TextureKey None => default;

    public static TextureKey Albedo(int seed, Vector4 colour, int level) => new(TextureKind.Albedo, seed, Pack(colour), level);

    public static TextureKey NormalMap(int seed, int level) => new(TextureKind.NormalMap, seed, 0u, level);

    public Vector4 BaseColour => new((Colour >> 24) / 255f, ((Colour >> 16) & 255) / 255f, ((Colour >> 8) & 255) / 255f, (Colour & 255) / 255f);

    private static uint Pack(Vector4 colour)
    {
        Vector4 c = Vector4.Clamp(colour, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        return ((uint)c.X << 24) | ((uint)c.Y << 16) | ((uint)c.Z << 8) | (uint)c.W;
    }
}
