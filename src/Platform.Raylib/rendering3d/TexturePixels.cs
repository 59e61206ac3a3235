using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// Tileable RGBA8 pixels from noise: albedo maps, normal maps, and their smaller levels. Stored
/// textures are these bytes (see <see cref="TextureStore"/>): whatever changes them must raise
/// <see cref="TextureStore.FormatVersion"/>.
/// </summary>
public static class TexturePixels
{
    private const int NoisePeriod = 8;
    private const int Octaves = 5;

    /// <summary>The base colour, darkened and lightened by fractal noise (mottled, like worn paint or rock).</summary>
    public static byte[] Albedo(int size, int seed, Vector4 baseColour)
    {
        RequireSize(size);
        var pixels = new byte[size * size * 4];
        WriteAlbedo(pixels, size, seed, baseColour);
        return pixels;
    }

    /// <summary><see cref="Albedo"/> followed by its halvings down to 1x1, made in one block (see <see cref="ChainOffset"/>).</summary>
    public static byte[] AlbedoChain(int size, int seed, Vector4 baseColour)
    {
        RequireSize(size);
        var chain = new byte[ChainOffset(size, Levels(size))];
        WriteAlbedo(chain, size, seed, baseColour);
        HalveDown(chain, size);
        return chain;
    }

    /// <summary><see cref="NormalMap"/> followed by its halvings down to 1x1, made in one block (see <see cref="ChainOffset"/>).</summary>
    public static byte[] NormalMapChain(int size, int seed, float strength)
    {
        RequireSize(size);
        var chain = new byte[ChainOffset(size, Levels(size))];
        WriteNormalMap(chain, size, seed, strength);
        HalveDown(chain, size);
        return chain;
    }

    // Writes the first size * size pixels of the target.
    private static void WriteAlbedo(byte[] pixels, int size, int seed, Vector4 baseColour)
    {
        var noise = new ValueNoise(seed, NoisePeriod);
        var grain = new ValueNoise(seed ^ 0x5bd1e995, 64);
        float scale = (float)NoisePeriod / size;
        float grainScale = 64f / size;
        var colour = new Vector3(baseColour.X, baseColour.Y, baseColour.Z);
        // Rows are independent, and a 1024-texel map is a million noise lookups: spread them over cores.
        Parallel.For(0, size, () => (Broad: new float[size], Fine: new float[size]), (y, _, rows) =>
        {
            noise.FractalRow(y * scale, scale, Octaves, rows.Broad);
            grain.SampleRow(y * grainScale, grainScale, rows.Fine);
            ShadeRow(rows.Broad, rows.Fine, colour, baseColour.W, pixels.AsSpan(y * size * 4, size * 4));
            return rows;
        }, _ => { });
    }

    // Made once per process and run a million times: compiled optimised from the first call. Eight
    // pixels at a time, with the same operations in the same order as one pixel (PixelShade), so the
    // bytes are the same.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ShadeRow(float[] broad, float[] fineGrain, Vector3 colour, float alpha, Span<byte> row)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(row);
        var (red, green, blue) = (Vector256.Create(colour.X), Vector256.Create(colour.Y), Vector256.Create(colour.Z));
        var opaque = Vector256.Create((uint)Channel(Math.Clamp(alpha, 0f, 1f)) << 24);
        int x = 0;
        for (; x + 8 <= broad.Length && BitConverter.IsLittleEndian; x += 8)
        {
            var fine = Vector256.Create(fineGrain.AsSpan(x, 8)) * 0.5f + Vector256.Create(0.5f);
            var shade = Vector256.Create(0.6f) + Vector256.Create(0.55f) * Vector256.Create(broad.AsSpan(x, 8)) + Vector256.Create(0.12f) * (fine - Vector256.Create(0.5f));
            var packed = Channels(red * shade) | Channels(green * shade) << 8 | Channels(blue * shade) << 16 | opaque;
            packed.CopyTo(pixels.Slice(x, 8));
        }
        for (; x < broad.Length; x++)
            WritePixel(row, x, Vector4.Clamp(new Vector4(colour * PixelShade(broad[x], fineGrain[x]), alpha), Vector4.Zero, Vector4.One));
    }

    private static float PixelShade(float broad, float fineGrain)
    {
        float fine = fineGrain * 0.5f + 0.5f;
        return 0.6f + 0.55f * broad + 0.12f * (fine - 0.5f);
    }

    // Clamped to 0..1 and rounded to a byte, as WritePixel does.
    private static Vector256<uint> Channels(Vector256<float> value) => Encoded(Vector256.Min(Vector256.Max(value, Vector256<float>.Zero), Vector256<float>.One));

    private static byte Channel(float value) => (byte)(value * 255f + 0.5f);

    /// <summary>Tangent-space normals (+Z out of the surface) of a noise height field, encoded as n * 0.5 + 0.5.</summary>
    public static byte[] NormalMap(int size, int seed, float strength)
    {
        RequireSize(size);
        var pixels = new byte[size * size * 4];
        WriteNormalMap(pixels, size, seed, strength);
        return pixels;
    }

    // Writes the first size * size pixels of the target.
    private static void WriteNormalMap(byte[] pixels, int size, int seed, float strength)
    {
        var noise = new ValueNoise(seed, NoisePeriod);
        float scale = (float)NoisePeriod / size;
        var heights = new float[size * size];
        Parallel.For(0, size, y => noise.FractalRow(y * scale, scale, Octaves, heights.AsSpan(y * size, size)));
        float gain = strength * size / 64f;
        Parallel.For(0, size, y => NormalRow(heights, size, y, gain, pixels.AsSpan(y * size * 4, size * 4)));
    }

    // Eight pixels at a time between the row's two ends (whose neighbours wrap around), with the same
    // operations in the same order as one pixel (PixelNormal), so the bytes are the same.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void NormalRow(float[] heights, int size, int y, float gain, Span<byte> row)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(row);
        var here = heights.AsSpan(y * size, size);
        var above = heights.AsSpan((y + size - 1) % size * size, size);
        var below = heights.AsSpan((y + 1) % size * size, size);
        var opaque = Vector256.Create((uint)Channel(1f) << 24);
        int x = 1;
        for (; x + 9 <= size && BitConverter.IsLittleEndian; x += 8)
        {
            var dx = Vector256.Create(here.Slice(x + 1, 8)) - Vector256.Create(here.Slice(x - 1, 8));
            var dy = Vector256.Create(below.Slice(x, 8)) - Vector256.Create(above.Slice(x, 8));
            var (nx, ny) = (-dx * gain, -dy * gain);
            var length = Vector256.Sqrt(nx * nx + ny * ny + Vector256<float>.One);
            var half = Vector256.Create(0.5f);
            var packed = Encoded(nx / length * 0.5f + half) | Encoded(ny / length * 0.5f + half) << 8 | Encoded(Vector256<float>.One / length * 0.5f + half) << 16 | opaque;
            packed.CopyTo(pixels.Slice(x, 8));
        }
        for (int k = 0; k < size; k = k == 0 ? x : k + 1)
            WritePixel(row, k, new Vector4(PixelNormal(heights, size, k, y, gain) * 0.5f + new Vector3(0.5f), 1f));
    }

    private static Vector3 PixelNormal(float[] heights, int size, int x, int y, float gain)
    {
        float dx = heights[y * size + (x + 1) % size] - heights[y * size + (x + size - 1) % size];
        float dy = heights[(y + 1) % size * size + x] - heights[(y + size - 1) % size * size + x];
        // The bitangent follows +V, which runs down the rows like dy.
        return Vector3.Normalize(new Vector3(-dx * gain, -dy * gain, 1f));
    }

    // Rounded to a byte, as WritePixel does.
    private static Vector256<uint> Encoded(Vector256<float> value) => Vector256.ConvertToInt32(value * 255f + Vector256.Create(0.5f)).AsUInt32();

    /// <summary>Halves a square RGBA8 image by averaging 2x2 blocks.</summary>
    public static byte[] HalfSize(byte[] pixels, int size)
    {
        var result = new byte[Math.Max(size / 2, 0) * Math.Max(size / 2, 0) * 4];
        HalfSize(pixels, size, result);
        return result;
    }

    /// <summary>Halves a square RGBA8 image by averaging 2x2 blocks, into <paramref name="result"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HalfSize(ReadOnlySpan<byte> pixels, int size, Span<byte> result)
    {
        RequireSize(size);
        if (pixels.Length != size * size * 4) throw new ArgumentException($"Expected {size * size * 4} bytes for {size}x{size}.", nameof(pixels));
        if (size < 2) throw new ArgumentOutOfRangeException(nameof(size), size, "Cannot halve a 1x1 image.");
        int half = size / 2;
        if (result.Length != half * half * 4) throw new ArgumentException($"Expected room for {half * half * 4} bytes.", nameof(result));
        var source = MemoryMarshal.Cast<byte, uint>(pixels);
        var target = MemoryMarshal.Cast<byte, uint>(result);
        for (int y = 0; y < half; y++)
        {
            var top = source.Slice(2 * y * size, size);
            var bottom = source.Slice((2 * y + 1) * size, size);
            for (int x = 0; x < half; x++)
                target[y * half + x] = Average(top[2 * x], top[2 * x + 1], bottom[2 * x], bottom[2 * x + 1]);
        }
    }

    // (sum + 2) / 4 of each byte of four pixels, two channels at a time: every other byte spread into
    // 16-bit lanes, which hold a sum of four (at most 1,022 with the rounding) without carrying over.
    private static uint Average(uint a, uint b, uint c, uint d)
    {
        const uint Lanes = 0x00FF00FF, Rounding = 0x00020002;
        uint even = (a & Lanes) + (b & Lanes) + (c & Lanes) + (d & Lanes) + Rounding;
        uint odd = ((a >> 8) & Lanes) + ((b >> 8) & Lanes) + ((c >> 8) & Lanes) + ((d >> 8) & Lanes) + Rounding;
        return ((even >> 2) & Lanes) | (((odd >> 2) & Lanes) << 8);
    }

    // Fills the levels after the first of a chain (the layout of a texture's mipmaps), each from the one before.
    private static void HalveDown(byte[] chain, int size)
    {
        for (int level = 1, edge = size; edge > 1; level++, edge /= 2)
            HalfSize(chain.AsSpan(ChainOffset(size, level - 1), edge * edge * 4), edge, chain.AsSpan(ChainOffset(size, level), edge / 2 * (edge / 2) * 4));
    }

    /// <summary>Bytes before level <paramref name="level"/> in the mip chain of a <paramref name="size"/> image.</summary>
    public static int ChainOffset(int size, int level)
    {
        int offset = 0;
        for (int k = 0; k < level; k++) offset += (size >> k) * (size >> k) * 4;
        return offset;
    }

    /// <summary>Images in the mip chain of a square image: 11 for 1024, 1 for 1x1.</summary>
    public static int Levels(int size) => System.Numerics.BitOperations.Log2((uint)size) + 1;

    private static void WritePixel(Span<byte> pixels, int index, Vector4 colour)
    {
        pixels[index * 4] = (byte)(colour.X * 255f + 0.5f);
        pixels[index * 4 + 1] = (byte)(colour.Y * 255f + 0.5f);
        pixels[index * 4 + 2] = (byte)(colour.Z * 255f + 0.5f);
        pixels[index * 4 + 3] = (byte)(colour.W * 255f + 0.5f);
    }

    private static void RequireSize(int size)
    {
        if (size < 1 || (size & (size - 1)) != 0 || size > 4096)
            throw new ArgumentOutOfRangeException(nameof(size), size, "Texture size must be a power of two up to 4096.");
    }
}
