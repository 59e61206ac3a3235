using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// Procedural textures on the GPU, made on first request and kept. Level 0 is
/// <see cref="LargestSize"/> texels square; each further level halves it, down to level
/// <see cref="LevelCount"/> - 1. All levels of a texture come from the same noise, so they match.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private const float NormalStrength = 1.2f;

    private readonly Dictionary<TextureKey, Texture2D> _textures = [];

    public TextureCache(int largestSize = 1024, int levelCount = 4)
    {
        if (largestSize < 16 || (largestSize & (largestSize - 1)) != 0 || largestSize > 4096)
            throw new ArgumentOutOfRangeException(nameof(largestSize), largestSize, "Texture size must be a power of two from 16 to 4096.");
        if (levelCount < 1 || largestSize >> (levelCount - 1) < 1)
            throw new ArgumentOutOfRangeException(nameof(levelCount), levelCount, "Too many texture levels for the largest size.");
        LargestSize = largestSize;
        LevelCount = levelCount;
        White = UploadSolid(255, 255, 255);
        FlatNormal = UploadSolid(128, 128, 255);
    }

    public int LargestSize { get; }
    public int LevelCount { get; }
    /// <summary>Textures made so far (every level counts).</summary>
    public int Count => _textures.Count;
    /// <summary>Stands in for a missing albedo texture.</summary>
    public Texture2D White { get; }
    /// <summary>Stands in for a missing normal map: the unperturbed surface normal.</summary>
    public Texture2D FlatNormal { get; }

    public int SizeOfLevel(int level) => LargestSize >> Math.Clamp(level, 0, LevelCount - 1);

    /// <summary>The texture for a key, generating all its levels on the first request; None gives the stand-in.</summary>
    public Texture2D Get(TextureKey key, Texture2D whenNone)
    {
        if (key.Kind == TextureKind.None) return whenNone;
        if (key.Level < 0 || key.Level >= LevelCount)
            throw new ArgumentOutOfRangeException(nameof(key), key.Level, $"Texture level must be 0..{LevelCount - 1}.");
        if (_textures.TryGetValue(key, out Texture2D texture)) return texture;
        GenerateLevels(key);
        return _textures[key];
    }

    private void GenerateLevels(TextureKey key)
    {
        int size = LargestSize;
        byte[] pixels = key.Kind == TextureKind.Albedo
            ? TexturePixels.Albedo(size, key.Seed, key.BaseColour)
            : TexturePixels.NormalMap(size, key.Seed, NormalStrength);
        for (int level = 0; level < LevelCount; level++)
        {
            _textures[key with { Level = level }] = Upload(pixels, size, mipmaps: true);
            if (level + 1 < LevelCount)
            {
                pixels = TexturePixels.HalfSize(pixels, size);
                size /= 2;
            }
        }
    }

    private static Texture2D Upload(byte[] pixels, int size, bool mipmaps)
    {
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

    private static Texture2D UploadSolid(byte r, byte g, byte b) => Upload([r, g, b, 255], 1, mipmaps: false);

    public void Dispose()
    {
        foreach (Texture2D texture in _textures.Values) RL.UnloadTexture(texture);
        _textures.Clear();
        RL.UnloadTexture(White);
        RL.UnloadTexture(FlatNormal);
    }
}
