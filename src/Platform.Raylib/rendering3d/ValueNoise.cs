using System.Numerics;
using System.Runtime.CompilerServices;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// Seeded, tileable gradient (Perlin) noise with fractal octaves. The lattice wraps every
/// <see cref="Period"/> cells so textures made from it repeat without seams.
/// </summary>
public sealed class ValueNoise
{
    private readonly int[] _permutation = new int[512];
    private readonly int _periodMask;

    public ValueNoise(int seed, int period)
    {
        if (period < 1 || period > 256) throw new ArgumentOutOfRangeException(nameof(period), period, "Noise period must be 1..256 cells.");
        Period = period;
        _periodMask = BitOperations.IsPow2(period) ? period - 1 : -1;
        var order = new int[256];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var random = new Random(seed);
        random.Shuffle(order);
        for (int i = 0; i < _permutation.Length; i++) _permutation[i] = order[i & 255];
    }

    public int Period { get; }

    /// <summary>Gradient noise at (x, y) in lattice cells, roughly in -1..1.</summary>
    public float Sample(float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float u = Fade(fx), v = Fade(fy);
        float a = Gradient(x0, y0, fx, fy), b = Gradient(x0 + 1, y0, fx - 1f, fy);
        float c = Gradient(x0, y0 + 1, fx, fy - 1f), d = Gradient(x0 + 1, y0 + 1, fx - 1f, fy - 1f);
        return Lerp(Lerp(a, b, u), Lerp(c, d, u), v) * 1.4142f;
    }

    /// <summary>Sum of octaves (each twice the frequency and half the weight), normalised to 0..1.</summary>
    public float Fractal(float x, float y, int octaves)
    {
        float sum = 0f, weight = 1f, total = 0f, scale = 1f;
        for (int i = 0; i < octaves; i++)
        {
            sum += Sample(x * scale, y * scale) * weight;
            total += weight;
            weight *= 0.5f;
            scale *= 2f;
        }
        return Math.Clamp(sum / total * 0.5f + 0.5f, 0f, 1f);
    }

    /// <summary>
    /// <see cref="Fractal"/> for a whole row of pixels: <paramref name="row"/>[i] is
    /// Fractal(i * <paramref name="pixelScale"/>, <paramref name="y"/>, octaves), bit for bit, but the
    /// lattice corners are looked up once per cell instead of once per pixel.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FractalRow(float y, float pixelScale, int octaves, Span<float> row)
    {
        row.Clear();
        float weight = 1f, total = 0f, scale = 1f;
        for (int i = 0; i < octaves; i++)
        {
            AddSampleRow(y * scale, pixelScale, scale, weight, row);
            total += weight;
            weight *= 0.5f;
            scale *= 2f;
        }
        for (int x = 0; x < row.Length; x++) row[x] = Math.Clamp(row[x] / total * 0.5f + 0.5f, 0f, 1f);
    }

    /// <summary><see cref="Sample"/> for a row: <paramref name="row"/>[i] = Sample(i * <paramref name="pixelScale"/>, <paramref name="y"/>), bit for bit.</summary>
    public void SampleRow(float y, float pixelScale, Span<float> row)
    {
        row.Clear();
        AddSampleRow(y, pixelScale, 1f, 1f, row);
    }

    // Adds Sample((i * pixelScale) * scale, y) * weight to each row[i], computed exactly as Sample does:
    // several pixels at a time where they share a lattice cell (the same operations in every lane).
    // Each corner's gradient is a multiply and an add with factors looked up once per cell, instead of
    // a branch on its choice, which fine octaves change every few pixels; the sums come out the same.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddSampleRow(float y, float pixelScale, float scale, float weight, Span<float> row)
    {
        int y0 = (int)MathF.Floor(y);
        float fy = y - y0;
        var line = new Line(fy, Fade(fy), Wrap(y0), Wrap(y0 + 1));
        var cell = new Cell(int.MinValue, 0, 0, 0, 0, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f);
        int lanes = Vector<float>.Count;
        var laneOffsets = new Vector<float>(LaneOffsets[..lanes]);
        int i = 0;
        for (; i + lanes <= row.Length; i += lanes)
        {
            int x0 = (int)MathF.Floor(i * pixelScale * scale);
            if ((int)MathF.Floor((i + lanes - 1) * pixelScale * scale) != x0)
            {
                for (int k = i; k < i + lanes; k++) row[k] += SampleAt(k * pixelScale * scale, line, ref cell) * weight;
                continue;
            }
            if (x0 != cell.X) cell = CellAt(x0, line);
            Vector<float> x = (new Vector<float>(i) + laneOffsets) * pixelScale * scale;
            Vector<float> fx = x - new Vector<float>(x0);
            Vector<float> u = Fade(fx);
            Vector<float> fx1 = fx - Vector<float>.One;
            Vector<float> a = fx * cell.AlongA + new Vector<float>(cell.AcrossA), b = fx1 * cell.AlongB + new Vector<float>(cell.AcrossB);
            Vector<float> c = fx * cell.AlongC + new Vector<float>(cell.AcrossC), d = fx1 * cell.AlongD + new Vector<float>(cell.AcrossD);
            Vector<float> top = a + (b - a) * u, bottom = c + (d - c) * u;
            Vector<float> sum = new Vector<float>(row.Slice(i, lanes)) + (top + (bottom - top) * line.V) * 1.4142f * weight;
            sum.CopyTo(row.Slice(i, lanes));
        }
        for (; i < row.Length; i++) row[i] += SampleAt(i * pixelScale * scale, line, ref cell) * weight;
    }

    private static readonly float[] LaneOffsets = [.. Enumerable.Range(0, 64).Select(i => (float)i)];

    private float SampleAt(float x, in Line line, ref Cell cell)
    {
        int x0 = (int)MathF.Floor(x);
        if (x0 != cell.X) cell = CellAt(x0, line);
        float fx = x - x0, fy = line.Fy;
        float u = Fade(fx);
        float a = Gradient(cell.A, fx, fy), b = Gradient(cell.B, fx - 1f, fy);
        float c = Gradient(cell.C, fx, fy - 1f), d = Gradient(cell.D, fx - 1f, fy - 1f);
        return Lerp(Lerp(a, b, u), Lerp(c, d, u), line.V) * 1.4142f;
    }

    private Cell CellAt(int x0, in Line line)
    {
        int wx0 = _permutation[Wrap(x0)], wx1 = _permutation[Wrap(x0 + 1)];
        int a = _permutation[wx0 + line.Row0] & 7, b = _permutation[wx1 + line.Row0] & 7;
        int c = _permutation[wx0 + line.Row1] & 7, d = _permutation[wx1 + line.Row1] & 7;
        return new Cell(x0, a, b, c, d,
            AlongX[a], Gradient(a, 0f, line.Fy), AlongX[b], Gradient(b, 0f, line.Fy),
            AlongX[c], Gradient(c, 0f, line.Fy - 1f), AlongX[d], Gradient(d, 0f, line.Fy - 1f));
    }

    // What each gradient choice multiplies the distance along the row by (see Gradient).
    private static readonly float[] AlongX = [1f, -1f, 1f, -1f, 1.4142f, -1.4142f, 0f, 0f];

    /// <summary>What a row of samples shares: its place in the cell, its fade and its two wrapped lattice rows.</summary>
    private readonly record struct Line(float Fy, float V, int Row0, int Row1);

    /// <summary>
    /// A lattice cell along the row, the gradient choice at each of its corners, and each corner's
    /// gradient split into the factor of the distance along the row and the part from the row's own
    /// distance, which is the same for every pixel of the cell.
    /// </summary>
    private readonly record struct Cell(int X, int A, int B, int C, int D,
        float AlongA, float AcrossA, float AlongB, float AcrossB, float AlongC, float AcrossC, float AlongD, float AcrossD);

    private static Vector<float> Fade(Vector<float> t) => t * t * t * (t * (t * 6f - new Vector<float>(15f)) + new Vector<float>(10f));

    private float Gradient(int x, int y, float dx, float dy) => Gradient(_permutation[_permutation[Wrap(x)] + Wrap(y)] & 7, dx, dy);

    private static float Gradient(int hash, float dx, float dy)
    {
        return hash switch
        {
            0 => dx + dy, 1 => -dx + dy, 2 => dx - dy, 3 => -dx - dy,
            4 => dx * 1.4142f, 5 => -dx * 1.4142f, 6 => dy * 1.4142f, _ => -dy * 1.4142f,
        };
    }

    // Octaves scale the lattice by powers of two; wrapping by the period keeps every octave tileable
    // when the period is a power of two.
    // For a power-of-two period the remainder is a mask (the same value for negative cells too).
    private int Wrap(int cell) => _periodMask >= 0 ? cell & _periodMask : ((cell % Period) + Period) % Period & 255;

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
