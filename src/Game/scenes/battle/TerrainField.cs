using System.Numerics;
using Merla.Platform.Rendering;

namespace Merla.Game.Scenes.Battle;

/// <summary>
/// The height field of a level: level ground (height 0) along the roads, around the pads and the base,
/// rising into noisy hills away from them and toward the edges. Heights are world units above the
/// level ground; the mesh is centred on the origin with its rows running toward +Z.
/// </summary>
public sealed class TerrainField
{
    private const float NoiseScale = 0.035f;
    private const float RiseDistance = 14f;

    private readonly float[] _heights;
    private readonly List<(Vector2 Point, float Radius)> _flat;

    public TerrainField(TerrainDesign design, IEnumerable<(Vector2 Point, float Radius)> flatAreas)
    {
        Design = design;
        Columns = (int)MathF.Round(design.Width / TerrainDesign.CellSize) + 1;
        Rows = (int)MathF.Round(design.Depth / TerrainDesign.CellSize) + 1;
        _flat = [.. flatAreas];
        _heights = new float[Columns * Rows];
        var noise = new TerrainNoise(design.Seed);
        for (int row = 0; row < Rows; row++)
            for (int column = 0; column < Columns; column++)
                _heights[row * Columns + column] = HeightOf(SamplePoint(column, row), noise);
    }

    public TerrainDesign Design { get; }

    public int Columns { get; }

    public int Rows { get; }

    public float Width => (Columns - 1) * TerrainDesign.CellSize;

    public float Depth => (Rows - 1) * TerrainDesign.CellSize;

    /// <summary>The mesh of the field; its height scale is the hill height, so samples are fractions of it.</summary>
    public Mesh CreateMesh()
    {
        float top = MathF.Max(Design.HillHeight, 1e-3f);
        var fractions = new float[_heights.Length];
        for (int i = 0; i < fractions.Length; i++) fractions[i] = Math.Clamp(_heights[i] / top, 0f, 1f);
        return Mesh.Terrain(fractions, Columns, Rows, new Vector3(Width, top, Depth), "Terrain " + Design.Biome);
    }

    /// <summary>The ground's height at a point, as the mesh draws it (bilinear between samples).</summary>
    public float HeightAt(float x, float z)
    {
        float u = Math.Clamp((x + Width * 0.5f) / TerrainDesign.CellSize, 0f, Columns - 1.001f);
        float v = Math.Clamp((z + Depth * 0.5f) / TerrainDesign.CellSize, 0f, Rows - 1.001f);
        int c = (int)u, r = (int)v;
        float fu = u - c, fv = v - r;
        float a = Sample(c, r), b = Sample(c + 1, r), d = Sample(c, r + 1), e = Sample(c + 1, r + 1);
        return (a + (b - a) * fu) * (1f - fv) + (d + (e - d) * fu) * fv;
    }

    /// <summary>How far a point lies outside the level ground kept for roads, pads and the base.</summary>
    public float ClearanceAt(Vector2 point)
    {
        float nearest = float.PositiveInfinity;
        foreach (var (centre, radius) in _flat) nearest = MathF.Min(nearest, Vector2.Distance(point, centre) - radius);
        return nearest - Design.FlatMargin;
    }

    private float Sample(int column, int row) => _heights[row * Columns + column];

    private Vector2 SamplePoint(int column, int row) =>
        new(column * TerrainDesign.CellSize - Width * 0.5f, row * TerrainDesign.CellSize - Depth * 0.5f);

    private float HeightOf(Vector2 point, TerrainNoise noise)
    {
        float clearance = ClearanceAt(point);
        if (clearance <= 0f) return 0f;
        float rise = SmoothStep(clearance / RiseDistance);
        float edge = MathF.Max(MathF.Abs(point.X) / (Width * 0.5f), MathF.Abs(point.Y) / (Depth * 0.5f));
        float lift = 0.3f + 0.7f * SmoothStep((edge - 0.5f) / 0.45f);
        float hills = noise.Fractal(point.X * NoiseScale + 50f, point.Y * NoiseScale + 50f);
        return Design.HillHeight * rise * lift * hills;
    }

    private static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
