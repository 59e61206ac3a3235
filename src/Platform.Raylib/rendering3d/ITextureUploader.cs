using Raylib_cs;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>Puts square RGBA8 textures on the graphics device and takes them off again.</summary>
public interface ITextureUploader
{
    /// <summary>A repeating texture; with <paramref name="mipmaps"/> it is filtered trilinearly, else sampled point by point.</summary>
    Texture2D Upload(byte[] pixels, int size, bool mipmaps);

    void Unload(Texture2D texture);
}
