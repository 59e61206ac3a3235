/*
 * Checks the noise and pixel code behind generated textures by calling it directly, with no
 * graphics device. The noise tests cover tiling, seeding and range. The pixel tests walk the
 * returned bytes in steps of four, one step per RGBA pixel, and the last tests cover refused sizes
 * and key equality. Each test builds its own input, so none depends on another.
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
        for (float x = 0.1f; x < 8f; x += 0.7f)
        {
            // Shifting by 8 is one whole period. The y case goes from 5.9 to -2.1, so negative
            // coordinates must wrap too. Five decimals leave room for float rounding in the
            // shifted coordinate.
            Assert.Equal(noise.Sample(x, 2.3f), noise.Sample(x + 8f, 2.3f), 5);
            Assert.Equal(noise.Fractal(x, 5.9f, 4), noise.Fractal(x, 5.9f - 8f, 4), 5);
        }
        Assert.Equal(new ValueNoise(42, 8).Sample(3.3f, 1.7f), noise.Sample(3.3f, 1.7f));
        Assert.NotEqual(new ValueNoise(43, 8).Sample(3.3f, 1.7f), noise.Sample(3.3f, 1.7f));
    }

    [Fact]
    public void Fractal_noise_stays_in_the_unit_range_and_varies()
    {
        var noise = new ValueNoise(7, 16);
        float min = 1f, max = 0f;
        for (int i = 0; i < 2000; i++)
        {
            float value = noise.Fractal(i * 0.137f, i * 0.071f, 5);
            min = MathF.Min(min, value);
            max = MathF.Max(max, value);
        }
        // A constant 0.5 would stay in range but fail here, since the lowest sample must reach 0.4
        // and the highest 0.6.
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
            // Alpha 0.5 becomes 0.5 * 255 = 127.5, stored as 128 in each pixel, so the mottling
            // must leave alpha alone.
            Assert.Equal(128, pixels[i + 3]);
        }
        // The base colour has three times as much green as red, and 2.5 leaves room for the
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
            // Maps bytes 0..255 back to -1..1. A byte cannot hold 0 exactly (128 gives about
            // 0.004), hence the tolerance on the length.
            var n = new Vector3(pixels[i], pixels[i + 1], pixels[i + 2]) / 127.5f - Vector3.One;
            Assert.InRange(n.Length(), 0.97f, 1.03f);
            Assert.True(n.Z > 0f);
            bent |= MathF.Abs(n.X) > 0.1f;
        }
        Assert.True(bent, "the normal map should not be flat");
    }

    [Fact]
    public void Half_size_averages_each_two_by_two_block()
    {
        byte[] pixels = new byte[2 * 2 * 4];
        byte[] reds = [10, 20, 30, 41];
        // The reds average (10 + 20 + 30 + 41) / 4 = 25.25, which is stored as 25.
        for (int i = 0; i < 4; i++) { pixels[i * 4] = reds[i]; pixels[i * 4 + 3] = 255; }
        Assert.Equal(new byte[] { 25, 0, 0, 255 }, TexturePixels.HalfSize(pixels, 2));
    }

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
        Assert.True(Vector4.Distance(new Vector4(1f, 0.5f, 0.25f, 1f), key.BaseColour) < 1f / 255f);
        Assert.Equal(key, TextureKey.Albedo(1, new Vector4(1f, 0.5f, 0.25f, 1f), 2));
        Assert.NotEqual(key, key with { Level = 3 });
    }
}
