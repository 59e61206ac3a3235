using Merla.Platform.Raylib.Rendering3D;
using Raylib_cs;

namespace Merla.Platform.Tests.Raylib;

/// <summary>Stands in for the graphics device: hands out numbered textures, keeps their mip chains and records which are unloaded.</summary>
internal sealed class FakeTextureUploader : ITextureUploader
{
    private uint _next = 1;

    public Dictionary<uint, byte[]> Pixels { get; } = [];

    public List<uint> Unloaded { get; } = [];

    public int Held => Pixels.Count - Unloaded.Count;

    public Texture2D Upload(ReadOnlySpan<byte> chain, int size, int levels)
    {
        var texture = new Texture2D { Id = _next++, Width = size, Height = size, Mipmaps = levels };
        Pixels[texture.Id] = chain.ToArray();
        return texture;
    }

    public void Unload(Texture2D texture) => Unloaded.Add(texture.Id);
}
