/*
 * Checks the generated textures, from the repeating noise they are built on, through the albedo
 * and normal map pixels, to the chains of halved images. Generation has to be repeatable: the same
 * seed, size and recipe must give the same bytes, which several tests pin with stored hashes.
 * Others compare a fast path with the plain one, such as a whole row of noise with its single
 * samples, or a chain with an image halved step by step.
 */
using System.Numerics;
using Merla.Platform.Raylib.Rendering3D;

namespace Merla.Platform.Tests.Raylib;

public class ProceduralTextureTests
{
    [Fact]
    public void Noise_repeats_every_period_and_depends_on_the_seed()
    {
        var noise = new ValueNoise(42, 8);
        // The steps land between whole numbers, where the noise is interpolated. One comparison
        // moves a full period up and the other moves one down to a negative coordinate, so
        // wrapping is checked below zero as well.
        for (float x = 0.1f; x < 8f; x += 0.7f)
        {
            Assert.Equal(noise.Sample(x, 2.3f), noise.Sample(x + 8f, 2.3f), 5);
            Assert.Equal(noise.Fractal(x, 5.9f, 4), noise.Fractal(x, 5.9f - 8f, 4), 5);
        }
        // A second object with the same seed and period gives the same value, so the noise depends
        // on nothing else.
        Assert.Equal(new ValueNoise(42, 8).Sample(3.3f, 1.7f), noise.Sample(3.3f, 1.7f));
        Assert.NotEqual(new ValueNoise(43, 8).Sample(3.3f, 1.7f), noise.Sample(3.3f, 1.7f));
    }

    [Fact]
    public void Fractal_noise_stays_in_the_unit_range_and_varies()
    {
        var noise = new ValueNoise(7, 16);
        // Both start at the opposite end of the range, so the first samples replace them.
        float min = 1f, max = 0f;
        for (int i = 0; i < 2000; i++)
        {
            float value = noise.Fractal(i * 0.137f, i * 0.071f, 5);
            min = MathF.Min(min, value);
            max = MathF.Max(max, value);
        }
        // The outer bounds check the range, the inner ones that the noise really varies: a
        // constant 0.5 would fail both lines.
        Assert.InRange(min, 0f, 0.4f);
        Assert.InRange(max, 0.6f, 1f);
    }

    [Fact]
    public void Albedo_is_the_base_colour_mottled_and_keeps_its_alpha()
    {
        byte[] pixels = TexturePixels.Albedo(64, 3, new Vector4(0.2f, 0.6f, 0.4f, 0.5f));
        double red = 0, green = 0;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            red += pixels[i];
            green += pixels[i + 1];
            // 0.5 * 255 = 127.5 is stored as 128, and the mottling must leave it alone in every
            // pixel.
            Assert.Equal(128, pixels[i + 3]);
        }
        // The base colour has three times as much green as red; asking for 2.5 leaves room for the
        // mottling.
        Assert.True(green > red * 2.5, "the green base colour should dominate");
        Assert.Equal(pixels, TexturePixels.Albedo(64, 3, new Vector4(0.2f, 0.6f, 0.4f, 0.5f)));
    }

    [Fact]
    public void Normal_map_pixels_are_unit_normals_facing_out_of_the_surface()
    {
        byte[] pixels = TexturePixels.NormalMap(32, 5, 1.2f);
        bool bent = false;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            // Undoes the byte encoding: 0 becomes -1, 127.5 becomes 0 and 255 becomes 1. Rounding
            // to bytes shifts the length slightly, hence the tolerance below.
            var n = new Vector3(pixels[i], pixels[i + 1], pixels[i + 2]) / 127.5f - Vector3.One;
            Assert.InRange(n.Length(), 0.97f, 1.03f);
            Assert.True(n.Z > 0f);
            // A flat map of (0, 0, 1) would pass the two checks above, so at least one pixel has
            // to lean sideways.
            bent |= MathF.Abs(n.X) > 0.1f;
        }
        Assert.True(bent, "the normal map should not be flat");
    }

    [Fact]
    public void Half_size_averages_each_two_by_two_block()
    {
        byte[] pixels = new byte[2 * 2 * 4];
        // The reds add up to 101, and 101 / 4 = 25.25 is stored as 25. Averaging four alphas of
        // 255 must give exactly 255, or opaque textures would turn translucent in their smaller
        // levels.
        byte[] reds = [10, 20, 30, 41];
        for (int i = 0; i < 4; i++) { pixels[i * 4] = reds[i]; pixels[i * 4 + 3] = 255; }
        Assert.Equal(new byte[] { 25, 0, 0, 255 }, TexturePixels.HalfSize(pixels, 2));
    }

    /// <summary>
    /// In order: no size, not a power of two, and a power of two above the limit.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(8192)]
    public void Sizes_that_are_not_powers_of_two_up_to_4096_are_rejected(int size)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TexturePixels.Albedo(size, 1, Vector4.One));
    }

    [Fact]
    public void Texture_key_keeps_its_base_colour_to_eight_bits()
    {
        TextureKey key = TextureKey.Albedo(1, new Vector4(1f, 0.5f, 0.25f, 1f), 2);
        // Eight bits move a channel by at most half a step: 0.5 becomes 128 / 255, which is about
        // 0.002 off.
        Assert.True(Vector4.Distance(new Vector4(1f, 0.5f, 0.25f, 1f), key.BaseColour) < 1f / 255f);
        Assert.Equal(key, TextureKey.Albedo(1, new Vector4(1f, 0.5f, 0.25f, 1f), 2));
        // The level is part of the key, so levels of one recipe are separate textures.
        Assert.NotEqual(key, key with { Level = 3 });
    }

    // Hashes of the pixels the per-pixel generator made before generation went row by row over the
    // cores: the pictures must not change.
    [Theory]
    [InlineData("albedo", 256, 23, "8568DD654703A513")]
    [InlineData("albedo", 1024, 58, "9CE34191EB1819B1")]
    [InlineData("normal", 256, 24, "F2AC968C550DA460")]
    [InlineData("normal", 1024, 61, "B94A44085B37BC48")]
    [InlineData("half", 512, 7, "6219DB578F9EBB17")]
    public void Generated_pixels_are_the_same_as_before_generation_went_row_by_row(string recipe, int size, int seed, string hash)
    {
        // The stored hashes belong to these exact colours and strengths, so changing one here
        // means changing its hash too. The guarded albedo arm must stay above the plain one, which
        // would otherwise take the 256 case as well.
        byte[] pixels = recipe switch
        {
            "albedo" when size == 256 => TexturePixels.Albedo(size, seed, new Vector4(0.5f, 0.4f, 0.3f, 1f)),
            "albedo" => TexturePixels.Albedo(size, seed, new Vector4(0.8f, 0.2f, 0.1f, 0.5f)),
            "normal" => TexturePixels.NormalMap(size, seed, 1.2f),
            _ => TexturePixels.HalfSize(TexturePixels.Albedo(size, seed, new Vector4(0.1f, 0.9f, 0.3f, 1f)), size),
        };
        // The first 16 hexadecimal digits are the first 8 bytes of the hash.
        Assert.Equal(hash, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(pixels))[..16]);
    }

    // Hashes of whole chains (image and every halving) as they were made one pixel and one recipe at a
    // time: making them faster must not change a bit, or stored textures would differ from made ones.
    [Theory]
    [InlineData("albedo", 1024, 58, "022262651DAE22DB")]
    [InlineData("normal", 1024, 61, "4C8605A0103CE160")]
    [InlineData("bright albedo", 64, 5, "0F014CB67AC51A84")]
    [InlineData("steep normal", 128, 9, "045BC63DEDB9F24E")]
    public void Generated_chains_are_the_same_as_before(string recipe, int size, int seed, string hash)
    {
        // The bright colour puts channels at or near 0 and 1, where mottling can push a value past
        // what a byte holds. The last arm serves "steep normal", with a strength of 3 instead of
        // 1.2.
        byte[] chain = recipe switch
        {
            "albedo" => TexturePixels.AlbedoChain(size, seed, new Vector4(0.8f, 0.2f, 0.1f, 0.5f)),
            "normal" => TexturePixels.NormalMapChain(size, seed, 1.2f),
            "bright albedo" => TexturePixels.AlbedoChain(size, seed, new Vector4(1.0f, 0.95f, 0.0f, 1f)),
            _ => TexturePixels.NormalMapChain(size, seed, 3f),
        };
        Assert.Equal(hash, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(chain))[..16]);
    }

    /// <summary>
    /// The rows mix fine steps (8 / 1024 of a cell), coarse ones (half a cell) and a period and
    /// width that are not powers of two.
    /// </summary>
    [Theory]
    [InlineData(8, 1024, 5)]
    [InlineData(64, 1024, 1)]
    [InlineData(8, 16, 5)]
    [InlineData(5, 100, 3)]
    public void A_row_of_noise_is_bit_for_bit_the_noise_of_each_of_its_pixels(int period, int width, int octaves)
    {
        var noise = new ValueNoise(99, period);
        // The cast matters: in whole numbers 8 / 1024 would be 0 and every pixel would sample the
        // same point.
        float pixelScale = (float)period / width;
        var fractal = new float[width];
        var sample = new float[width];
        // The first two rows, one inside and the last.
        foreach (int y in new[] { 0, 1, width / 3, width - 1 })
        {
            noise.FractalRow(y * pixelScale, pixelScale, octaves, fractal);
            noise.SampleRow(y * pixelScale, pixelScale, sample);
            for (int x = 0; x < width; x++)
            {
                // Comparing the bits is stricter than comparing the floats, which would accept 0
                // and -0 as equal.
                Assert.Equal(BitConverter.SingleToInt32Bits(noise.Fractal(x * pixelScale, y * pixelScale, octaves)), BitConverter.SingleToInt32Bits(fractal[x]));
                Assert.Equal(noise.Sample(x * pixelScale, y * pixelScale), sample[x]);
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_chain_is_the_image_then_each_halving_down_to_one_texel(bool albedo)
    {
        const int size = 16;
        byte[] image = albedo ? TexturePixels.Albedo(size, 4, new Vector4(0.3f, 0.5f, 0.7f, 1f)) : TexturePixels.NormalMap(size, 4, 1.2f);
        byte[] chain = albedo ? TexturePixels.AlbedoChain(size, 4, new Vector4(0.3f, 0.5f, 0.7f, 1f)) : TexturePixels.NormalMapChain(size, 4, 1.2f);

        Assert.Equal(5, TexturePixels.Levels(size));
        // Level 5 is one past the last, so its offset is the length of the whole chain: (256 + 64
        // + 16 + 4 + 1) texels * 4 bytes = 1364.
        Assert.Equal(TexturePixels.ChainOffset(size, 5), chain.Length);
        for (int level = 0, edge = size; level < 5; level++, edge /= 2)
        {
            // A level ends where the next begins; level 1 takes bytes 1024 to 1280.
            Assert.Equal(image, chain[TexturePixels.ChainOffset(size, level)..TexturePixels.ChainOffset(size, level + 1)]);
            // The expected image is halved only after it was compared, ready for the next level. A
            // single texel cannot be halved further.
            if (edge > 1) image = TexturePixels.HalfSize(image, edge);
        }
    }
}
