using System.Buffers.Binary;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// Generated texture chains kept in a folder between runs, so that a scene reads them instead of
/// making them again. One file per recipe (kind, seed, colour) and largest size holds every level from
/// the largest down to 1x1, each image with its checksum; a texture level is read from its own place
/// in the file, so a small level reads only its own bytes. A file is written whole under a temporary
/// name and then renamed into place, so a reader finds the old file, the new one or none. A file whose
/// header, length or checksums do not match is not used; the texture is made again and its file replaced.
/// The folder is kept under <see cref="MaxBytes"/> by deleting the files used least recently, and
/// files of other format versions go. Safe to use from several threads for different recipes.
/// </summary>
public sealed class TextureStore
{
    /// <summary>Raised whenever the file layout or the pixels any recipe makes change, so old files are never read.</summary>
    public const int FormatVersion = 1;

    /// <summary>Room for every recipe the scenes use, with space to spare.</summary>
    public const long DefaultMaxBytes = 1L << 30;

    private const uint Magic = 0x5845544D; // "MTEX"
    private const int FixedHeaderBytes = 28;
    private static readonly TimeSpan AbandonedAfter = TimeSpan.FromHours(1);

    private string? _problem;

    public TextureStore(string folder, long maxBytes = DefaultMaxBytes)
    {
        if (maxBytes < 0) throw new ArgumentOutOfRangeException(nameof(maxBytes), maxBytes, "The store's size limit cannot be negative.");
        Folder = folder;
        MaxBytes = maxBytes;
    }

    /// <summary>The store in the data folder, or none when there is no data folder.</summary>
    public static TextureStore? InDataFolder(string dataFolder) =>
        string.IsNullOrEmpty(dataFolder) ? null : new TextureStore(Path.Combine(dataFolder, "texture-cache"));

    /// <summary>The first file the store could not read, write or tidy, and why (for the log); null while all went well.</summary>
    public string? Problem => Volatile.Read(ref _problem);

    public string Folder { get; }

    public long MaxBytes { get; }

    /// <summary>The file that holds a recipe's chain at a largest size.</summary>
    public string PathOf(TextureKey recipe, int size) =>
        Path.Combine(Folder, $"{recipe.Kind.ToString().ToLowerInvariant()}-{recipe.Seed}-{recipe.Colour:x8}-{size}{Suffix}");

    private static string Suffix => $".v{FormatVersion}.texture";

    /// <summary>
    /// The stored chain of <paramref name="recipe"/> at largest size <paramref name="size"/> from
    /// <paramref name="level"/> down to 1x1 (the layout of <see cref="TexturePixels.AlbedoChain"/> from
    /// that level on); null when there is no good file for it.
    /// </summary>
    public byte[]? TryRead(TextureKey recipe, int size, int level)
    {
        int levels = TexturePixels.Levels(size);
        if (level < 0 || level >= levels) throw new ArgumentOutOfRangeException(nameof(level), level, $"Level must be 0..{levels - 1} for {size}x{size}.");
        string path = PathOf(recipe, size);
        try
        {
            byte[]? chain = Read(path, recipe, size, levels, level);
            if (chain is not null) File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
            return chain;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NoteProblem($"Stored texture {path} could not be read ({e.Message}); textures are made instead.");
            return null;
        }
    }

    private static byte[]? Read(string path, TextureKey recipe, int size, int levels, int level)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, bufferSize: 1, FileOptions.SequentialScan);
        int headerBytes = HeaderBytes(levels), chainBytes = TexturePixels.ChainOffset(size, levels);
        if (file.Length != headerBytes + chainBytes) return null;
        Span<byte> header = stackalloc byte[headerBytes];
        file.ReadExactly(header);
        if (!header[..FixedHeaderBytes].SequenceEqual(FixedHeader(recipe, size, levels))) return null;
        int start = TexturePixels.ChainOffset(size, level);
        var chain = GC.AllocateUninitializedArray<byte>(chainBytes - start);
        file.Position = headerBytes + start;
        file.ReadExactly(chain);
        for (int l = level; l < levels; l++)
        {
            int edge = size >> l;
            var image = chain.AsSpan(TexturePixels.ChainOffset(size, l) - start, edge * edge * 4);
            if (ChainChecksum.Of(image) != BinaryPrimitives.ReadUInt64LittleEndian(header[(FixedHeaderBytes + 8 * l)..])) return null;
        }
        return chain;
    }

    /// <summary>Stores a recipe's whole chain at largest size <paramref name="size"/>, replacing any file it had.</summary>
    public void Write(TextureKey recipe, int size, ReadOnlySpan<byte> chain)
    {
        int levels = TexturePixels.Levels(size);
        if (chain.Length != TexturePixels.ChainOffset(size, levels))
            throw new ArgumentException($"A chain of {size}x{size} has {TexturePixels.ChainOffset(size, levels)} bytes, not {chain.Length}.", nameof(chain));
        string path = PathOf(recipe, size), temporary = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                file.Write(Header(recipe, size, levels, chain));
                file.Write(chain);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NoteProblem($"Texture could not be stored in {Folder} ({e.Message}); it is made again next time.");
            TryDelete(temporary);
        }
    }

    /// <summary>
    /// Deletes files of other format versions, temporary files left by writers that stopped long ago,
    /// then the least recently used files until the rest fit in <see cref="MaxBytes"/>.
    /// </summary>
    public void Trim()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            var kept = new List<FileInfo>();
            DateTime now = DateTime.UtcNow;
            foreach (FileInfo file in new DirectoryInfo(Folder).EnumerateFiles())
            {
                if (file.Name.EndsWith(Suffix, StringComparison.Ordinal)) kept.Add(file);
                else if (file.Name.EndsWith(".texture", StringComparison.Ordinal)) TryDelete(file.FullName);
                else if (file.Name.EndsWith(".tmp", StringComparison.Ordinal) && now - file.LastWriteTimeUtc > AbandonedAfter) TryDelete(file.FullName);
            }
            long total = 0;
            foreach (FileInfo file in kept.OrderByDescending(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal))
                if ((total += file.Length) > MaxBytes) TryDelete(file.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NoteProblem($"The texture store {Folder} could not be tidied ({e.Message}).");
        }
    }

    private static int HeaderBytes(int levels) => FixedHeaderBytes + 8 * levels;

    private static byte[] FixedHeader(TextureKey recipe, int size, int levels)
    {
        var header = new byte[FixedHeaderBytes];
        BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), (int)recipe.Kind);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), recipe.Seed);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(16), recipe.Colour);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(20), size);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), levels);
        return header;
    }

    private static byte[] Header(TextureKey recipe, int size, int levels, ReadOnlySpan<byte> chain)
    {
        var header = new byte[HeaderBytes(levels)];
        FixedHeader(recipe, size, levels).CopyTo(header, 0);
        for (int l = 0; l < levels; l++)
        {
            int edge = size >> l;
            ulong checksum = ChainChecksum.Of(chain.Slice(TexturePixels.ChainOffset(size, l), edge * edge * 4));
            BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(FixedHeaderBytes + 8 * l), checksum);
        }
        return header;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another process may hold or have taken it; the next tidy tries again.
        }
    }

    private void NoteProblem(string message) => Interlocked.CompareExchange(ref _problem, message, null);
}
