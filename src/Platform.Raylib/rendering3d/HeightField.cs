/*
 * Holds a rectangular grid of terrain heights in one flat array, row after row, and answers for
 * the height, position and normal at a sample or the blended height at a free point. The
 * constructor checks the grid's size and array length, and the lookups lean on those checks when
 * they divide and index. Reads of the array go through Height, which clamps, so neighbours past a
 * border repeat the border sample.
 */
using System.Numerics;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// A grid of heights in the engine's frame: sample (column, row) lies at
/// x = column * cellSize - width / 2, z = row * cellSize - depth / 2 (rows run towards +Z).
/// </summary>
public sealed class HeightField
{
    /// <summary>
    /// The caller's array itself, not a copy: later writes to it change the terrain.
    /// </summary>
    private readonly float[] _heights;

    public HeightField(int columns, int rows, float cellSize, float[] heights)
    {
        if (columns < 2 || rows < 2) throw new ArgumentOutOfRangeException(nameof(columns), "A height field needs at least 2x2 samples.");
        // Indices run from 0 to 65535, so 256x256 samples just fit.
        if (columns * rows > ushort.MaxValue + 1) throw new ArgumentOutOfRangeException(nameof(columns), $"{columns}x{rows} samples do not fit 16-bit indices.");
        // Written as a negated test so that NaN is refused too.
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cell size must be positive.");
        if (heights.Length != columns * rows) throw new ArgumentException($"Expected {columns * rows} heights, got {heights.Length}.", nameof(heights));
        Columns = columns;
        Rows = rows;
        CellSize = cellSize;
        _heights = heights;
    }

    public int Columns { get; }
    public int Rows { get; }
    public float CellSize { get; }
    public float Width => (Columns - 1) * CellSize;
    public float Depth => (Rows - 1) * CellSize;

    /// <summary>Rolling hills from fractal noise, heights in 0..amplitude.</summary>
    public static HeightField FromNoise(int seed, int columns, int rows, float cellSize, float amplitude)
    {
        var noise = new ValueNoise(seed, 256);
        var heights = new float[columns * rows];
        // Noise is sampled by grid index, so a larger cellSize stretches the same hills instead of
        // adding new ones.
        for (int row = 0; row < rows; row++)
            for (int column = 0; column < columns; column++)
                heights[row * columns + column] = noise.Fractal(column * 0.06f, row * 0.06f, 4) * amplitude;
        return new HeightField(columns, rows, cellSize, heights);
    }

    public float Height(int column, int row) =>
        _heights[Math.Clamp(row, 0, Rows - 1) * Columns + Math.Clamp(column, 0, Columns - 1)];

    public Vector3 Position(int column, int row) =>
        new(column * CellSize - Width * 0.5f, Height(column, row), row * CellSize - Depth * 0.5f);

    /// <summary>Surface normal from central differences (one-sided at the borders).</summary>
    public Vector3 Normal(int column, int row)
    {
        // Expects a sample inside the grid. At column 0 the span is one cell, inside it is two;
        // the 2x2 minimum keeps it from being zero.
        int left = Math.Max(column - 1, 0), right = Math.Min(column + 1, Columns - 1);
        int back = Math.Max(row - 1, 0), front = Math.Min(row + 1, Rows - 1);
        float dx = (Height(right, row) - Height(left, row)) / ((right - left) * CellSize);
        float dz = (Height(column, front) - Height(column, back)) / ((front - back) * CellSize);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    /// <summary>Bilinear height at a point of the engine frame; points outside take the border height.</summary>
    public float SampleHeight(float x, float z)
    {
        float u = Math.Clamp((x + Width * 0.5f) / CellSize, 0f, Columns - 1);
        float v = Math.Clamp((z + Depth * 0.5f) / CellSize, 0f, Rows - 1);
        // Stopping one short of the last sample keeps c + 1 in the grid. With 3 columns of size 2,
        // x = 2 gives u = 2, c = 1 and fu = 1, which is the last column.
        int c = Math.Min((int)u, Columns - 2), r = Math.Min((int)v, Rows - 2);
        float fu = u - c, fv = v - r;
        float near = Height(c, r) + (Height(c + 1, r) - Height(c, r)) * fu;
        float far = Height(c, r + 1) + (Height(c + 1, r + 1) - Height(c, r + 1)) * fu;
        return near + (far - near) * fv;
    }
}
