/*
 * Checks HeightField, a grid of height samples centred on the origin, against a sloped plane whose
 * heights and normals can be worked out by hand.
 */
using System.Numerics;
using Merla.Platform.Raylib.Rendering3D;

namespace Merla.Platform.Tests.Raylib;

public class HeightFieldTests
{
    // h = 0.5 x + 2 z on a 5x4 grid with 2-unit cells.
    private static HeightField Ramp()
    {
        var field = new float[5 * 4];
        // Samples are stored row by row. The sample at column 4, row 3 is 8 units along x and 6
        // along z from the first corner, so its height is 0.5 * 8 + 2 * 6 = 16.
        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 5; column++)
                field[row * 5 + column] = 0.5f * column * 2f + 2f * row * 2f;
        return new HeightField(5, 4, 2f, field);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    public void Normal_leans_away_from_the_uphill_direction_everywhere(int column, int row)
    {
        // The normal of a plane h = ax + bz points along (-a, 1, -b). Two of the rows are corners,
        // where a neighbour is missing on two sides.
        Vector3 expected = Vector3.Normalize(new Vector3(-0.5f, 1f, -2f));
        Assert.True(Vector3.Distance(expected, Ramp().Normal(column, row)) < 1e-5f);
    }

    [Fact]
    public void Grid_is_centred_with_rows_towards_positive_z()
    {
        HeightField field = Ramp();
        // Five columns of 2-unit cells span 8 units and four rows span 6, hence the corners at -4,
        // -3 and 4, 3.
        Assert.Equal(new Vector3(-4f, 0f, -3f), field.Position(0, 0));
        Assert.Equal(new Vector3(4f, 0.5f * 8f + 2f * 6f, 3f), field.Position(4, 3));
    }

    [Theory]
    [InlineData(-3f, -2f)]
    [InlineData(0.5f, 1.25f)]
    [InlineData(3.9f, 2.9f)]
    public void Sampled_height_interpolates_between_samples(float x, float z)
    {
        // Adding 4 and 3 turns centred coordinates into distances from the first corner, which is
        // where the ramp starts at zero.
        float expected = 0.5f * (x + 4f) + 2f * (z + 3f);
        Assert.Equal(expected, Ramp().SampleHeight(x, z), 4);
    }

    [Fact]
    public void Points_outside_take_the_border_height()
    {
        HeightField field = Ramp();
        // x = 100 is held at the last column and z = -100 at the first row.
        Assert.Equal(field.Height(4, 0), field.SampleHeight(100f, -100f), 4);
    }

    /// <summary>
    /// In order: too few columns, a cell without size, three heights for four samples, and a grid
    /// whose count is right but which is too large.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 1f, 4)]
    [InlineData(2, 2, 0f, 4)]
    [InlineData(2, 2, 1f, 3)]
    [InlineData(300, 300, 1f, 90000)]
    public void Bad_grids_are_rejected(int columns, int rows, float cell, int count)
    {
        Assert.ThrowsAny<ArgumentException>(() => new HeightField(columns, rows, cell, new float[count]));
    }
}
