using System.Numerics;
using Merla.Platform.Maths;

namespace Merla.Platform.Rendering;

/// <summary>
/// A shared, immutable shape made in code. Every kind is centred on its local origin except the plane
/// and the terrain, whose base lies at Y = 0. Cylinders and cones stand along +Y.
/// </summary>
public sealed class Mesh
{
    private readonly float[] _heights;

    private Mesh(string name, MeshKind kind, Vector3 size, int segments, float[] heights, int columns, int rows)
    {
        if (!(size.X >= 0f && size.Y >= 0f && size.Z >= 0f) || !float.IsFinite(size.X + size.Y + size.Z))
            throw new ArgumentOutOfRangeException(nameof(size), $"Mesh \"{name}\" needs a finite size of 0 or more.");
        Name = name;
        Kind = kind;
        Size = size;
        Segments = segments;
        _heights = heights;
        Columns = columns;
        Rows = rows;
        LocalBounds = ComputeBounds();
    }

    public string Name { get; }

    public MeshKind Kind { get; }

    /// <summary>Box: edge lengths. Sphere: diameter on each axis. Cylinder and cone: base diameter (X, Z) and height (Y). Plane and terrain: width (X), height scale (Y), depth (Z).</summary>
    public Vector3 Size { get; }

    /// <summary>Subdivisions around round shapes.</summary>
    public int Segments { get; }

    /// <summary>Terrain samples per row (along X) and rows (along Z); 0 for other kinds.</summary>
    public int Columns { get; }

    public int Rows { get; }

    /// <summary>Terrain heights, row by row, each from 0 to 1 (scaled by <see cref="Size"/>.Y).</summary>
    public ReadOnlySpan<float> Heights => _heights;

    public Bounds LocalBounds { get; }

    public static Mesh Box(Vector3 size, string name = "Box") => new(name, MeshKind.Box, size, 0, [], 0, 0);

    public static Mesh Sphere(float radius, int segments = 24, string name = "Sphere") =>
        new(name, MeshKind.Sphere, new Vector3(radius * 2f), CheckSegments(segments), [], 0, 0);

    public static Mesh Cylinder(float radius, float height, int segments = 24, string name = "Cylinder") =>
        new(name, MeshKind.Cylinder, new Vector3(radius * 2f, height, radius * 2f), CheckSegments(segments), [], 0, 0);

    public static Mesh Cone(float radius, float height, int segments = 24, string name = "Cone") =>
        new(name, MeshKind.Cone, new Vector3(radius * 2f, height, radius * 2f), CheckSegments(segments), [], 0, 0);

    public static Mesh Plane(float width, float depth, string name = "Plane") =>
        new(name, MeshKind.Plane, new Vector3(width, 0f, depth), 0, [], 0, 0);

    /// <summary>A height field of <paramref name="columns"/> × <paramref name="rows"/> samples (copied) spread over <paramref name="size"/>.</summary>
    public static Mesh Terrain(ReadOnlySpan<float> heights, int columns, int rows, Vector3 size, string name = "Terrain")
    {
        if (columns < 2 || rows < 2) throw new ArgumentOutOfRangeException(nameof(columns), $"Terrain \"{name}\" needs at least 2 × 2 samples.");
        if (heights.Length != columns * rows) throw new ArgumentException($"Terrain \"{name}\" has {heights.Length} heights for {columns} × {rows} samples.", nameof(heights));
        foreach (var h in heights)
            if (!(h >= 0f && h <= 1f)) throw new ArgumentOutOfRangeException(nameof(heights), $"Terrain \"{name}\" heights must be between 0 and 1.");
        return new(name, MeshKind.Terrain, size, 0, heights.ToArray(), columns, rows);
    }

    /// <summary>Terrain height in local units at sample (<paramref name="column"/>, <paramref name="row"/>).</summary>
    public float HeightAt(int column, int row) => _heights[row * Columns + column] * Size.Y;

    private Bounds ComputeBounds()
    {
        if (Kind != MeshKind.Terrain && Kind != MeshKind.Plane) return new Bounds(Vector3.Zero, Size);
        float top = 0f;
        foreach (var h in _heights) top = MathF.Max(top, h * Size.Y);
        return new Bounds(new Vector3(0f, top * 0.5f, 0f), new Vector3(Size.X, top, Size.Z));
    }

    private static int CheckSegments(int segments) =>
        segments >= 3 ? segments : throw new ArgumentOutOfRangeException(nameof(segments), "A round mesh needs at least 3 segments.");
}
