/*
 * Selects the pixel recipe of a TextureKey; None must stay zero, because the default key means no
 * texture.
 */
namespace Merla.Platform.Raylib.Rendering3D;

public enum TextureKind
{
    None,
    Albedo,
    NormalMap,
}
