using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>Textures through raylib, with mipmaps made by the driver.</summary>
public sealed unsafe class TextureUploader : ITextureUploader
{
    public Texture2D Upload(byte[] pixels, int size, bool mipmaps)
    {
        if (pixels.Length != size * size * 4) throw new ArgumentException($"Expected {size * size * 4} bytes for {size}x{size}.", nameof(pixels));
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = RL.LoadTextureFromImage(image);
        }
        if (mipmaps) RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, mipmaps ? TextureFilter.Trilinear : TextureFilter.Point);
        RL.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    public void Unload(Texture2D texture) => RL.UnloadTexture(texture);
}
