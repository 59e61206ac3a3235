using Merla.Platform.Raylib.Device;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// Textures through raylib, with the mipmaps made on the CPU (the driver's own are slow on software
/// renderers). Where the driver can, a texture gets the storage of all its mipmaps at once before they
/// are filled, so the driver need not gather separately stored levels into one texture when it is first drawn.
/// </summary>
public sealed unsafe class TextureUploader : ITextureUploader
{
    private readonly GlLibrary _gl = new();

    public Texture2D Upload(ReadOnlySpan<byte> chain, int size, int levels)
    {
        if (chain.Length < TexturePixels.ChainOffset(size, levels))
            throw new ArgumentException($"{levels} levels of {size}x{size} need {TexturePixels.ChainOffset(size, levels)} bytes.", nameof(chain));
        Texture2D texture;
        fixed (byte* data = chain)
        {
            uint id = _gl.HasTextureStorage ? _gl.CreateTexture(data, size, levels) : 0;
            texture = id != 0
                ? new Texture2D { Id = id, Width = size, Height = size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 }
                : RL.LoadTextureFromImage(new Image { Data = data, Width = size, Height = size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        RL.SetTextureFilter(texture, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Point);
        RL.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    public void Unload(Texture2D texture) => RL.UnloadTexture(texture);
}
