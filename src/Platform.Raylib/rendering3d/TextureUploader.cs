using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>Textures through raylib, with the mipmaps made on the CPU (the driver's own are slow on software renderers).</summary>
public sealed unsafe class TextureUploader : ITextureUploader
{
    public Texture2D Upload(ReadOnlySpan<byte> chain, int size, int levels)
    {
        if (chain.Length < TexturePixels.ChainOffset(size, levels))
            throw new ArgumentException($"{levels} levels of {size}x{size} need {TexturePixels.ChainOffset(size, levels)} bytes.", nameof(chain));
        Texture2D texture;
        fixed (byte* data = chain)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(texture, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Point);
        RL.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    public void Unload(Texture2D texture) => RL.UnloadTexture(texture);
}
