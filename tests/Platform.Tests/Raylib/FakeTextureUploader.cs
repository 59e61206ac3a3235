using Merla.Platform.Raylib.Rendering3D;
using Raylib_cs;

namespace Merla.Platform.Tests.Raylib;

/// <summary>Stands in for the graphics device: hands out numbered textures, keeps their pixels and records which are unloaded.</summary>
internal sealed class FakeTextureUploader : ITextureUploader
{
    private uint _next = 1;

    public Dictionary<uint, byte[]> Pixels { get; } = [];

    public List<uint> Unloaded { get; } = [];

    public int Held => Pixels.Count - Unloaded.Count;

    public Texture2D Upload(byte[] pixels, int size, bool mipmaps)
    {
        var texture = new Texture2D { Id = _next++, Width = size, Height = size };
        Pixels[texture.Id] = pixels;
        return texture;
    }

    public void Unload(Texture2D texture) => Unloaded.Add(texture.Id);
}
