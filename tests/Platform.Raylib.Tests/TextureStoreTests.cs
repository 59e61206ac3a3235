/*
 * Tests TextureStore, the disk cache for generated mip chains, both directly and behind a
 * TextureCache that reads from it before generating. Each test works in its own temporary folder,
 * and stores built by Store share the same subfolder, so one can read what another wrote. Damage
 * is made by editing the stored bytes, and age by setting file times. FakeTextureUploader keeps
 * the uploaded pixels for comparison with freshly generated ones.
 */
using System.Numerics;
using Merla.Platform.Raylib.Rendering3D;
using RenderStatistics = Merla.Platform.Rendering.RenderStatistics;

namespace Merla.Platform.Tests.Raylib;

/// <summary>Generated textures kept on disk: read back exactly, never trusted when damaged, kept within their limit.</summary>
public sealed class TextureStoreTests : IDisposable
{
    private const int Size = 32;
    private static readonly TextureKey Moss = TextureKey.Albedo(11, new Vector4(0.3f, 0.6f, 0.2f, 1f), 0);
    private static readonly TextureKey Ridges = TextureKey.NormalMap(12, 0);

    private readonly string _folder = Directory.CreateTempSubdirectory("merla-texture-store-").FullName;
    private readonly RenderStatistics _statistics = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so this removes only the folder of the case
    /// that just ran.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The "cache" subfolder does not exist yet; the store has to create it on writing.
    /// </summary>
    private TextureStore Store(long maxBytes = TextureStore.DefaultMaxBytes) => new(Path.Combine(_folder, "cache"), maxBytes);

    /// <summary>
    /// The whole chain from level 0 down, whichever level the key names.
    /// </summary>
    private static byte[] Generated(TextureKey recipe) => recipe.Kind == TextureKind.Albedo
        ? TexturePixels.AlbedoChain(Size, recipe.Seed, recipe.BaseColour)
        : TexturePixels.NormalMapChain(Size, recipe.Seed, 1.2f);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_stored_chain_reads_back_from_any_level_exactly(int level)
    {
        var store = Store();
        byte[] chain = Generated(Moss);
        store.Write(Moss, Size, chain);

        // The file holds the whole chain, and a read from a level returns its tail from that
        // level's offset; level 0 gives everything.
        Assert.Equal(chain[TexturePixels.ChainOffset(Size, level)..], store.TryRead(Moss, Size, level));
        // Another recipe or another size is a plain miss: null, with no Problem noted.
        Assert.Null(store.TryRead(Ridges, Size, level));
        Assert.Null(store.TryRead(Moss, Size * 2, level));
        Assert.Null(store.Problem);
    }

    [Fact]
    public void Textures_read_back_are_the_pixels_generation_uploads_at_every_level()
    {
        // Four keys but two recipes, since Level only picks where in a chain a texture starts.
        TextureKey[] keys = [Moss, Moss with { Level = 2 }, Ridges with { Level = 1 }, Ridges with { Level = 3 }];
        var generatedDevice = new FakeTextureUploader();
        var storedDevice = new FakeTextureUploader();
        var plain = new TextureCache(generatedDevice, _statistics, Size, levelCount: 4);
        // Fills the store; the second cache has its own store object and device, so what it gets
        // can only come from disk or be generated.
        var first = new TextureCache(new FakeTextureUploader(), _statistics, Size, levelCount: 4, Store());
        var second = new TextureCache(storedDevice, _statistics, Size, levelCount: 4, Store());

        plain.Prepare(keys);
        first.Prepare([Moss, Ridges]);
        second.Prepare(keys);

        // The timings vary from run to run, so they are copied from the result and only the counts
        // 2 generated and 0 read are really compared.
        Assert.Equal(new TextureWork(2, 0, first.Work.PixelSeconds, first.Work.UploadSeconds), first.Work);
        // Two reads serve four keys: work is counted by recipe, not by level.
        Assert.Equal((0, 2), (second.Work.Generated, second.Work.Read));
        foreach (TextureKey key in keys)
            Assert.Equal(generatedDevice.Pixels[plain.Get(key, plain.White).Id], storedDevice.Pixels[second.Get(key, second.White).Id]);
    }

    public static TheoryData<string> Damage => ["truncated", "longer", "pixel", "last texel", "seed", "version", "empty", "checksum"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_not_used_and_is_replaced_by_the_pixels_made_again(string damage)
    {
        var store = Store();
        byte[] chain = Generated(Moss);
        store.Write(Moss, Size, chain);
        string path = store.PathOf(Moss, Size);
        byte[] file = File.ReadAllBytes(path);
        // Taken from the lengths, so the pixel offset below stays right if the header grows.
        int header = file.Length - chain.Length;
        switch (damage)
        {
            case "truncated": file = file[..^100]; break;
            case "longer": file = [.. file, 0]; break;
            // The length and header stay as they were, so only a check over the pixels can notice
            // this flip.
            case "pixel": file[header + 500] ^= 0x10; break;
            case "last texel": file[^1] ^= 0x01; break;
            // Header bytes sit at fixed offsets: 4 belongs to the version, 12 to the seed, and the
            // checksums start at 28. A change to the file layout must move these too.
            case "seed": file[12] ^= 0x01; break;
            case "version": file[4] ^= 0x40; break;
            case "empty": file = []; break;
            case "checksum": file[28] ^= 0x80; break;
        }
        File.WriteAllBytes(path, file);

        Assert.Null(store.TryRead(Moss, Size, 0));
        var device = new FakeTextureUploader();
        var cache = new TextureCache(device, _statistics, Size, levelCount: 4, store);
        // The failed read makes the cache generate the chain and write it over the damaged file,
        // which is why the same store can read it again below.
        cache.Prepare([Moss]);

        Assert.Equal((1, 0), (cache.Work.Generated, cache.Work.Read));
        Assert.Equal(chain, device.Pixels[cache.Get(Moss, cache.White).Id]);
        Assert.Equal(chain, store.TryRead(Moss, Size, 0));
    }

    [Fact]
    public void The_store_keeps_the_most_recently_used_files_within_its_limit_and_drops_other_versions()
    {
        // A 28-byte header, an 8-byte checksum for each level, then the pixels; the offset one
        // past the last level is the length of the whole chain.
        long fileBytes = 28 + 8 * TexturePixels.Levels(Size) + TexturePixels.ChainOffset(Size, TexturePixels.Levels(Size));
        var store = Store(maxBytes: 2 * fileBytes);
        TextureKey[] recipes = [Moss, Ridges, TextureKey.Albedo(13, Vector4.One, 0)];
        for (int i = 0; i < recipes.Length; i++)
        {
            store.Write(recipes[i], Size, Generated(recipes[i]));
            // Sets the ages to 10, 9 and 8 minutes, as files written in quick succession could not
            // be told apart reliably. Moss starts as the oldest.
            File.SetLastWriteTimeUtc(store.PathOf(recipes[i], Size), DateTime.UtcNow.AddMinutes(i - 10));
        }
        Assert.NotNull(store.TryRead(Moss, Size, 0)); // used now: the most recent
        // Four files that are no current texture: another version, a temporary file left behind,
        // one still being written, and one that is not the store's. Trim must delete the first two
        // and keep the others.
        string oldVersion = Path.Combine(store.Folder, "albedo-1-ffffffff-32.v0.texture");
        string abandoned = Path.Combine(store.Folder, "albedo-1-ffffffff-32.v1.texture.0123.tmp");
        string writing = Path.Combine(store.Folder, "albedo-2-ffffffff-32.v1.texture.4567.tmp");
        string other = Path.Combine(store.Folder, "notes.txt");
        foreach (string path in new[] { oldVersion, abandoned, writing, other }) File.WriteAllBytes(path, [1, 2, 3]);
        // Age alone separates an abandoned temporary file from one in use; the other keeps its
        // time of just now.
        File.SetLastWriteTimeUtc(abandoned, DateTime.UtcNow.AddHours(-2));

        store.Trim();

        Assert.Equal(fileBytes, new FileInfo(store.PathOf(Moss, Size)).Length);
        Assert.NotNull(store.TryRead(Moss, Size, 0));
        Assert.NotNull(store.TryRead(recipes[2], Size, 0));
        // Reading Moss made it the newest, so Ridges is the oldest of three files where two fit.
        Assert.False(File.Exists(store.PathOf(Ridges, Size)));
        Assert.False(File.Exists(oldVersion));
        Assert.False(File.Exists(abandoned));
        Assert.True(File.Exists(writing));
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void A_store_that_cannot_be_written_notes_why_and_textures_are_still_made()
    {
        string blocked = Path.Combine(_folder, "blocked");
        // A file at the folder's path keeps the folder from being created, so the write fails on
        // any system, whatever the user's rights.
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new TextureStore(blocked);
        var device = new FakeTextureUploader();
        var cache = new TextureCache(device, _statistics, Size, levelCount: 4, store);

        cache.Prepare([Moss]);

        Assert.Equal(Generated(Moss), device.Pixels[cache.Get(Moss, cache.White).Id]);
        // The failure is kept as text naming the path and does not throw, so Prepare still
        // delivers its pixels.
        Assert.Contains(blocked, store.Problem);
        Assert.Null(store.TryRead(Moss, Size, 0));
    }

    [Fact]
    public void There_is_no_store_without_a_data_folder()
    {
        Assert.Null(TextureStore.InDataFolder(""));
        Assert.Equal(Path.Combine(_folder, "texture-cache"), TextureStore.InDataFolder(_folder)!.Folder);
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(64, 31)]
    [InlineData(67, 66)]
    [InlineData(5461 * 4, 1000)]
    public void The_checksum_changes_with_any_flipped_bit_and_with_the_length(int length, int at)
    {
        byte[] bytes = new byte[length];
        // Seeded with the length, so a failing case repeats with the same bytes.
        new Random(length).NextBytes(bytes);
        ulong checksum = ChainChecksum.Of(bytes);
        Assert.Equal(checksum, ChainChecksum.Of((byte[])bytes.Clone()));
        for (int bit = 0; bit < 8; bit++)
        {
            bytes[at] ^= (byte)(1 << bit);
            Assert.NotEqual(checksum, ChainChecksum.Of(bytes));
            // The same XOR again restores the byte, so each pass differs from the original in one
            // bit only.
            bytes[at] ^= (byte)(1 << bit);
        }
        Assert.NotEqual(checksum, ChainChecksum.Of(bytes.AsSpan(0, length - 1)));
    }
}
