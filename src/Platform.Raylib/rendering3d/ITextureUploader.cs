using Raylib_cs;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>Puts square RGBA8 textures on the graphics device and takes them off again.</summary>
public interface ITextureUploader
{
    /// <summary>
    /// A repeating texture of <paramref name="size"/> texels square from its first <paramref name="levels"/>
    /// mipmaps, one after another in <paramref name="chain"/>; with more than one it is filtered
    /// trilinearly, else sampled point by point.
    /// </summary>
    Texture2D Upload(ReadOnlySpan<byte> chain, int size, int levels);

    void Unload(Texture2D texture);
}
