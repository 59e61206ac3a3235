/*
 * Checks the point lists SpriteGeometry writes into a caller's buffer for radial fills and stars.
 * Fill passes a buffer of the full RadialFillPoints size and cuts it to the returned count, so
 * tests see just the points written. Computed positions go through AssertNear, which allows a
 * thousandth of a pixel.
 */
using System.Numerics;
using Merla.Platform.Raylib.Ui;

namespace Merla.Platform.Tests.Raylib;

public class SpriteGeometryTests
{
    private static Vector2[] Fill(float amount, Vector2 size)
    {
        var points = new Vector2[SpriteGeometry.RadialFillPoints];
        int count = SpriteGeometry.RadialFill(Vector2.Zero, size, amount, points);
        return points[..count];
    }

    /// <summary>
    /// The count is the centre, the start and the end, plus the corners passed. In a square they
    /// lie at 45°, 135°, 225° and 315°, so 0.1 (36°) gives 3, 0.25 gives 4 and a full turn gives 7.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(0.1f, 3)]
    [InlineData(0.25f, 4)]
    [InlineData(0.5f, 5)]
    [InlineData(1f, 7)]
    [InlineData(2f, 7)]
    public void A_radial_fill_takes_in_each_corner_it_sweeps_past(float amount, int points) =>
        Assert.Equal(points, Fill(amount, new Vector2(100f, 100f)).Length);

    [Fact]
    public void A_quarter_sweeps_clockwise_from_twelve_to_three_o_clock()
    {
        var points = Fill(0.25f, new Vector2(100f, 100f));
        Assert.Equal(new Vector2(50f, 50f), points[0]);
        AssertNear(new Vector2(50f, 0f), points[1]);
        AssertNear(new Vector2(100f, 0f), points[2]);
        AssertNear(new Vector2(100f, 50f), points[3]);
    }

    [Fact]
    public void A_wide_rectangle_meets_its_corners_where_the_diagonals_point()
    {
        // The top-right corner of a 200 × 100 box lies at about 63.4° from the top.
        Assert.Equal(3, Fill(0.17f, new Vector2(200f, 100f)).Length);
        // 0.17 of a turn is 61.2° and 0.18 is 64.8°, so the corner falls between them.
        Assert.Equal(4, Fill(0.18f, new Vector2(200f, 100f)).Length);
        AssertNear(new Vector2(100f, 100f), Fill(0.5f, new Vector2(200f, 100f))[^1]);
    }

    [Fact]
    public void A_star_starts_and_ends_at_its_top_tip()
    {
        var points = new Vector2[SpriteGeometry.StarPoints];
        int count = SpriteGeometry.Star(new Vector2(50f, 50f), 40f, points);
        Assert.Equal(SpriteGeometry.StarPoints, count);
        AssertNear(new Vector2(50f, 10f), points[1]);
        AssertNear(points[1], points[^1]);
        Assert.True(Vector2.Distance(points[0], points[2]) < 20f, "notches sit inside the tips");
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
