using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Merla.Platform.Rendering;
using Raylib_cs;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// Procedural textures on the GPU. Level 0 is <see cref="LargestSize"/> texels square; each further
/// level halves it, down to level <see cref="LevelCount"/> - 1. Every level of a recipe (kind, seed,
/// colour) comes from the same noise at the largest size, so the levels match; only the levels asked
/// for are uploaded. A texture belongs to the scenes that use it: <see cref="ReleaseUnused"/> lets go
/// of those the current scene has neither prepared nor drawn.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private const float NormalStrength = 1.2f;
    private const int RecipesAtOnce = 4;

    private readonly ITextureUploader _uploader;
    private readonly RenderStatistics _statistics;
    private readonly Dictionary<TextureKey, Held> _textures = [];
    private readonly List<TextureKey> _released = [];
    private int _scene;

    public TextureCache(ITextureUploader uploader, RenderStatistics statistics, int largestSize = 1024, int levelCount = 4)
    {
        if (largestSize < 16 || (largestSize & (largestSize - 1)) != 0 || largestSize > 4096)
            throw new ArgumentOutOfRangeException(nameof(largestSize), largestSize, "Texture size must be a power of two from 16 to 4096.");
        if (levelCount < 1 || largestSize >> (levelCount - 1) < 1)
            throw new ArgumentOutOfRangeException(nameof(levelCount), levelCount, "Too many texture levels for the largest size.");
        _uploader = uploader;
        _statistics = statistics;
        LargestSize = largestSize;
        LevelCount = levelCount;
        White = UploadSolid(255, 255, 255);
        FlatNormal = UploadSolid(128, 128, 255);
    }

    public int LargestSize { get; }
    public int LevelCount { get; }
    /// <summary>Textures held now (each level counts).</summary>
    public int Count => _textures.Count;
    /// <summary>Stands in for a missing albedo texture.</summary>
    public Texture2D White { get; }
    /// <summary>Stands in for a missing normal map: the unperturbed surface normal.</summary>
    public Texture2D FlatNormal { get; }

    public int SizeOfLevel(int level) => LargestSize >> Math.Clamp(level, 0, LevelCount - 1);

    /// <summary>True when the texture for the key is on the GPU.</summary>
    public bool Holds(TextureKey key) => _textures.ContainsKey(key);

    /// <summary>The texture for a key, made now if it was not prepared; None gives the stand-in.</summary>
    public Texture2D Get(TextureKey key, Texture2D whenNone)
    {
        if (key.Kind == TextureKind.None) return whenNone;
        ref Held held = ref CollectionsMarshal.GetValueRefOrNullRef(_textures, key);
        if (!Unsafe.IsNullRef(ref held))
        {
            held.Scene = _scene;
            return held.Texture;
        }
        Make([CheckLevel(key)]);
        return _textures[key].Texture;
    }

    /// <summary>
    /// Makes every texture of <paramref name="keys"/> that is not on the GPU yet (the pixels of several
    /// recipes at once, over the cores) and counts them all as used by the current scene.
    /// </summary>
    public void Prepare(IEnumerable<TextureKey> keys)
    {
        var missing = new List<TextureKey>();
        foreach (TextureKey key in keys)
        {
            if (key.Kind == TextureKind.None) continue;
            ref Held held = ref CollectionsMarshal.GetValueRefOrNullRef(_textures, key);
            if (Unsafe.IsNullRef(ref held)) missing.Add(CheckLevel(key));
            else held.Scene = _scene;
        }
        if (missing.Count > 0) Make(missing);
    }

    /// <summary>A new scene begins, or the current one is counted afresh: until it prepares or draws them, every texture held counts as unused.</summary>
    public void BeginScene() => _scene++;

    /// <summary>Unloads every texture the current scene has neither prepared nor drawn; gives how many.</summary>
    public int ReleaseUnused()
    {
        _released.Clear();
        foreach (var (key, held) in _textures)
        {
            if (held.Scene == _scene) continue;
            _uploader.Unload(held.Texture);
            _released.Add(key);
        }
        foreach (TextureKey key in _released) _textures.Remove(key);
        return _released.Count;
    }

    // Each recipe is spread over the cores by rows; a few are made at once to fill the gaps between
    // them, so that only that many full-size images are in memory together.
    private void Make(IReadOnlyList<TextureKey> keys)
    {
        var recipes = keys.Distinct().GroupBy(key => key with { Level = 0 }).ToArray();
        foreach (var batch in recipes.Chunk(RecipesAtOnce))
        {
            var chains = new byte[batch.Length][];
            Parallel.For(0, batch.Length, i => chains[i] = Chain(batch[i].Key));
            for (int i = 0; i < batch.Length; i++)
                foreach (TextureKey key in batch[i])
                {
                    int size = SizeOfLevel(key.Level);
                    var chain = chains[i].AsSpan(TexturePixels.ChainOffset(LargestSize, key.Level));
                    _textures[key] = new Held(_uploader.Upload(chain, size, TexturePixels.Levels(size)), _scene);
                    _statistics.NoteResourceCreated();
                }
        }
    }

    /// <summary>The recipe at the largest size and each of its halvings: every level and its mipmaps.</summary>
    private byte[] Chain(TextureKey recipe) => recipe.Kind == TextureKind.Albedo
        ? TexturePixels.AlbedoChain(LargestSize, recipe.Seed, recipe.BaseColour)
        : TexturePixels.NormalMapChain(LargestSize, recipe.Seed, NormalStrength);

    private TextureKey CheckLevel(TextureKey key) =>
        key.Level >= 0 && key.Level < LevelCount ? key
        : throw new ArgumentOutOfRangeException(nameof(key), key.Level, $"Texture level must be 0..{LevelCount - 1}.");

    private Texture2D UploadSolid(byte r, byte g, byte b)
    {
        _statistics.NoteResourceCreated();
        return _uploader.Upload([r, g, b, 255], 1, levels: 1);
    }

    public void Dispose()
    {
        foreach (Held held in _textures.Values) _uploader.Unload(held.Texture);
        _textures.Clear();
        _uploader.Unload(White);
        _uploader.Unload(FlatNormal);
    }

    private struct Held(Texture2D texture, int scene)
    {
        public readonly Texture2D Texture = texture;
        public int Scene = scene;
    }
}
