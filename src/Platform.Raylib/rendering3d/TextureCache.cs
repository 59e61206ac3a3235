using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Merla.Platform.Rendering;
using Raylib_cs;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// Procedural textures on the GPU. Level 0 is <see cref="LargestSize"/> texels square; each further
/// level halves it, down to level <see cref="LevelCount"/> - 1. Every level of a recipe (kind, seed,
/// colour) comes from the same noise at the largest size, so the levels match; only the levels asked
/// for are uploaded. With a store, a recipe made once is read back in later runs and scenes instead.
/// A texture belongs to the scenes that use it: <see cref="ReleaseUnused"/> lets go
/// of those the current scene has neither prepared nor drawn.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private const float NormalStrength = 1.2f;
    private const int RecipesAhead = 4;

    private readonly ITextureUploader _uploader;
    private readonly RenderStatistics _statistics;
    private readonly Dictionary<TextureKey, Held> _textures = [];
    private readonly List<TextureKey> _released = [];
    private readonly TextureStore? _store;
    private int _scene, _generated, _read;
    private TextureWork _work;

    /// <summary>With a <paramref name="store"/>, recipes made once are read back from it instead of made again.</summary>
    public TextureCache(ITextureUploader uploader, RenderStatistics statistics, int largestSize = 1024, int levelCount = 4, TextureStore? store = null)
    {
        if (largestSize < 16 || (largestSize & (largestSize - 1)) != 0 || largestSize > 4096)
            throw new ArgumentOutOfRangeException(nameof(largestSize), largestSize, "Texture size must be a power of two from 16 to 4096.");
        if (levelCount < 1 || largestSize >> (levelCount - 1) < 1)
            throw new ArgumentOutOfRangeException(nameof(levelCount), levelCount, "Too many texture levels for the largest size.");
        _uploader = uploader;
        _statistics = statistics;
        _store = store;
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

    /// <summary>Where recipes made once are kept between runs; null when they are not kept.</summary>
    public TextureStore? Store => _store;

    /// <summary>What making textures has cost since this cache was made.</summary>
    public TextureWork Work => _work with { Generated = _generated, Read = _read };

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
    /// recipes at once, over the cores, while the ones before are uploaded) and counts them all as used
    /// by the current scene.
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

    // Each recipe's pixels are made on the thread pool (spread over the cores by rows) or read from
    // the store, a few recipes ahead of the one being uploaded, so that the drawing thread uploads
    // while the next ones are made and only that many chains are in memory together.
    private void Make(IReadOnlyList<TextureKey> keys)
    {
        var recipes = keys.Distinct().GroupBy(key => key with { Level = 0 }).Select(group => group.ToArray()).ToArray();
        var pixels = new Task<byte[]>?[recipes.Length];
        long waited = 0, uploading = 0;
        for (int i = 0, started = 0; i < recipes.Length; i++)
        {
            for (; started < recipes.Length && started <= i + RecipesAhead; started++)
            {
                TextureKey[] levels = recipes[started];
                pixels[started] = Task.Run(() => Pixels(levels[0] with { Level = 0 }, levels.Min(key => key.Level)));
            }
            long start = Stopwatch.GetTimestamp();
            byte[] chain = pixels[i]!.GetAwaiter().GetResult();
            pixels[i] = null;
            long uploadStart = Stopwatch.GetTimestamp();
            Upload(recipes[i], chain);
            waited += uploadStart - start;
            uploading += Stopwatch.GetTimestamp() - uploadStart;
        }
        _store?.Trim();
        _work = _work with
        {
            PixelSeconds = _work.PixelSeconds + (double)waited / Stopwatch.Frequency,
            UploadSeconds = _work.UploadSeconds + (double)uploading / Stopwatch.Frequency,
        };
    }

    // The chain from the finest level asked for down to 1x1: the stored one when it is good, else made and stored.
    private byte[] Pixels(TextureKey recipe, int finest)
    {
        if (_store?.TryRead(recipe, LargestSize, finest) is { } stored)
        {
            Interlocked.Increment(ref _read);
            return stored;
        }
        byte[] chain = Chain(recipe);
        _store?.Write(recipe, LargestSize, chain);
        Interlocked.Increment(ref _generated);
        return finest == 0 ? chain : chain[TexturePixels.ChainOffset(LargestSize, finest)..];
    }

    // Every level of one recipe from its chain, which begins at the finest of them.
    private void Upload(TextureKey[] levels, byte[] chain)
    {
        int start = TexturePixels.ChainOffset(LargestSize, levels.Min(key => key.Level));
        foreach (TextureKey key in levels)
        {
            int size = SizeOfLevel(key.Level);
            var part = chain.AsSpan(TexturePixels.ChainOffset(LargestSize, key.Level) - start);
            _textures[key] = new Held(_uploader.Upload(part, size, TexturePixels.Levels(size)), _scene);
            _statistics.NoteResourceCreated();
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
