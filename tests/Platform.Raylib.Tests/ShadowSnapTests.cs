/*
 * Checks that the shadow map's centre snaps to a grid of whole texels lying across the sunlight,
 * so that small movements give the same centre or one a whole number of texels away.
 */
using System.Numerics;
using Merla.Platform.Raylib.Rendering3D;

namespace Merla.Platform.Tests.Raylib;

public class ShadowSnapTests
{
    private static readonly Vector3 TowardsSun = Vector3.Normalize(new Vector3(-0.6f, 0.7f, 0.4f));
    private const float Texel = 0.25f;

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3.1f, -2.2f, 7.9f)]
    [InlineData(-40.03f, 1f, 12.6f)]
    public void Snapping_moves_the_centre_across_the_sun_by_under_a_texel(float x, float y, float z)
    {
        var centre = new Vector3(x, y, z);
        Vector3 snapped = ShadowMap.SnapToTexels(centre, TowardsSun, Vector3.UnitY, Texel);
        Vector3 moved = snapped - centre;
        Assert.True(MathF.Abs(Vector3.Dot(moved, TowardsSun)) < 1e-4f, "the distance along the sunlight is kept");
        // Rounding moves the centre by at most half a texel on each of the two axes across the
        // sun, so the longest move is the diagonal, 0.25 × √2 / 2 ≈ 0.177.
        Assert.True(moved.Length() <= Texel * MathF.Sqrt(2f) * 0.5f + 1e-4f, $"moved {moved.Length()}");
    }

    [Fact]
    public void Nearby_centres_snap_to_the_same_place_or_whole_texels_apart()
    {
        Vector3 right = Vector3.Normalize(Vector3.Cross(-TowardsSun, Vector3.UnitY));
        Vector3 a = ShadowMap.SnapToTexels(new Vector3(1f, 0f, 2f), TowardsSun, Vector3.UnitY, Texel);
        for (int step = 1; step < 20; step++)
        {
            // Steps of 0.03 reach 0.57, a little over two texels. Moving along one grid axis
            // matters: a diagonal jump would be √2 texels, not a whole number.
            Vector3 b = ShadowMap.SnapToTexels(new Vector3(1f, 0f, 2f) + right * (step * 0.03f), TowardsSun, Vector3.UnitY, Texel);
            float texels = Vector3.Distance(a, b) / Texel;
            Assert.True(MathF.Abs(texels - MathF.Round(texels)) < 1e-3f, $"step {step}: {texels} texels apart");
        }
    }
}
