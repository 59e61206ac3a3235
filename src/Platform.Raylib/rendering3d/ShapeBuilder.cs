/*
 * Turns shape parameters or a height field into vertex and index arrays for a MeshData. Box,
 * Sphere and Lathe fill local lists through AddVertex, then join the vertices into triangles with
 * AddQuad, AddGridQuads or AddCap. Terrain sizes its vertex arrays up front and converts positions
 * and normals from the field with WorldFrame. Nothing is shared between calls. The builders keep
 * two rules: position, normal and UV of a vertex sit at the same index, and triangles run
 * counter-clockwise seen from the side their normals point to.
 */
using System.Numerics;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// Builds primitive meshes in the drawing frame. All primitives fit a unit cube centred on the
/// origin (box 1x1x1, sphere and cylinder diameter 1, cylinder and cone height 1); scale them with
/// the world matrix.
/// </summary>
public static class ShapeBuilder
{
    /// <summary>
    /// Gives each face four vertices of its own, since a corner shared by three faces would need
    /// three normals: 6 x 4 = 24 vertices and 6 x 6 = 36 indices.
    /// </summary>
    public static MeshData Box()
    {
        var p = new List<Vector3>(24); var n = new List<Vector3>(24); var uv = new List<Vector2>(24); var idx = new List<ushort>(36);
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 normal in normals)
        {
            // The face's upward edge must not be parallel to its normal, or the cross product
            // below is zero; the top and bottom faces therefore take a Z direction instead of Y.
            Vector3 v = MathF.Abs(normal.Y) > 0.5f ? new Vector3(0f, 0f, -normal.Y) : Vector3.UnitY;
            // This operand order makes u x v equal the normal, so the corners below run
            // counter-clockwise from outside. For +X: v = +Y, u = -Z, and -Z x +Y = +X.
            Vector3 u = Vector3.Cross(v, normal);
            Vector3 centre = normal * 0.5f;
            ushort first = (ushort)p.Count;
            AddVertex(p, n, uv, centre - (u + v) * 0.5f, normal, new Vector2(0f, 1f));
            AddVertex(p, n, uv, centre + (u - v) * 0.5f, normal, new Vector2(1f, 1f));
            AddVertex(p, n, uv, centre + (u + v) * 0.5f, normal, new Vector2(1f, 0f));
            AddVertex(p, n, uv, centre - (u - v) * 0.5f, normal, new Vector2(0f, 0f));
            AddQuad(idx, first, (ushort)(first + 1), (ushort)(first + 2), (ushort)(first + 3));
        }
        return new MeshData([.. p], [.. n], [.. uv], [.. idx]);
    }

    /// <summary>Rings for a sphere of so many segments around, so that its faces are about square.</summary>
    public static int SphereRings(int segments) => Math.Max(2, segments / 2);

    /// <summary>
    /// Rows run from the top pole to the bottom one. Each row repeats its first position at the
    /// end, so that the texture's U can reach 1 there instead of jumping back to 0. A pole is a
    /// whole row at practically one point, which leaves one triangle of each adjoining quad
    /// practically without area; hence the final WithoutEmptyTriangles.
    /// </summary>
    public static MeshData Sphere(int rings, int segments)
    {
        RequireDetail(rings, 2, segments);
        var p = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<ushort>();
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float theta = 2f * MathF.PI * j / segments;
                var normal = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                AddVertex(p, n, uv, normal * 0.5f, normal, new Vector2((float)j / segments, (float)i / rings));
            }
        }
        AddGridQuads(idx, rings, segments, flipped: false);
        return new MeshData([.. p], [.. n], [.. uv], [.. idx]).WithoutEmptyTriangles();
    }

    /// <summary>A surface of revolution about Y: a cylinder (equal radii) or a cone (top radius 0), with caps.</summary>
    public static MeshData Lathe(float bottomRadius, float topRadius, int segments)
    {
        RequireDetail(1, 1, segments);
        var p = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<ushort>();
        // The side's normal leans by the radius difference over a height of 1. With radii 0.5 and
        // 0, the side runs along (-0.5, 1) outwards and up, the normal along (1, 0.5), and their
        // dot product is 0.
        float slope = bottomRadius - topRadius;
        for (int i = 0; i <= 1; i++)
        {
            float radius = i == 0 ? bottomRadius : topRadius;
            for (int j = 0; j <= segments; j++)
            {
                float theta = 2f * MathF.PI * j / segments;
                float c = MathF.Cos(theta), s = MathF.Sin(theta);
                var normal = Vector3.Normalize(new Vector3(c, slope, s));
                AddVertex(p, n, uv, new Vector3(c * radius, i - 0.5f, s * radius), normal, new Vector2((float)j / segments, 1f - i));
            }
        }
        AddGridQuads(idx, 1, segments, flipped: true);
        // A zero radius gets no cap, as its triangles would all collapse to the centre.
        if (topRadius > 0f) AddCap(p, n, uv, idx, topRadius, 0.5f, segments);
        if (bottomRadius > 0f) AddCap(p, n, uv, idx, bottomRadius, -0.5f, segments);
        return new MeshData([.. p], [.. n], [.. uv], [.. idx]).WithoutEmptyTriangles();
    }

    /// <summary>The height field as a mesh; UVs repeat once every <paramref name="cellsPerTile"/> cells.</summary>
    public static MeshData Terrain(HeightField field, float cellsPerTile)
    {
        // Written as a negated comparison so that NaN is refused too.
        if (!(cellsPerTile > 0f)) throw new ArgumentOutOfRangeException(nameof(cellsPerTile), cellsPerTile, "Cells per tile must be positive.");
        int count = field.Columns * field.Rows;
        var p = new Vector3[count]; var n = new Vector3[count]; var uv = new Vector2[count];
        for (int row = 0; row < field.Rows; row++)
            for (int column = 0; column < field.Columns; column++)
            {
                // Row by row, so the vertex one row on is field.Columns further; the index loop
                // below relies on this.
                int v = row * field.Columns + column;
                p[v] = WorldFrame.ToDrawing(field.Position(column, row));
                n[v] = WorldFrame.ToDrawing(field.Normal(column, row));
                uv[v] = new Vector2(column / cellsPerTile, row / cellsPerTile);
            }
        var idx = new List<ushort>((field.Columns - 1) * (field.Rows - 1) * 6);
        for (int row = 0; row < field.Rows - 1; row++)
            for (int column = 0; column < field.Columns - 1; column++)
            {
                // With 3 columns, the cell at column 1, row 0 has a = 1, b = 2, d = 4, c = 5,
                // giving triangles (1, 2, 4) and (2, 5, 4).
                ushort a = (ushort)(row * field.Columns + column), b = (ushort)(a + 1);
                ushort d = (ushort)(a + field.Columns), c = (ushort)(d + 1);
                // Rows run towards -Z in the drawing frame, so (a, b, d) faces up.
                idx.AddRange([a, b, d, b, c, d]);
            }
        return new MeshData(p, n, uv, [.. idx]);
    }

    /// <summary>
    /// Adds a flat disc as a fan around a centre vertex. It has its own rim because the side's
    /// vertices carry outward normals. The sign of y decides whether the disc faces up or down.
    /// </summary>
    private static void AddCap(List<Vector3> p, List<Vector3> n, List<Vector2> uv, List<ushort> idx, float radius, float y, int segments)
    {
        Vector3 normal = y > 0f ? Vector3.UnitY : -Vector3.UnitY;
        ushort centre = (ushort)p.Count;
        AddVertex(p, n, uv, new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        for (int j = 0; j <= segments; j++)
        {
            float theta = 2f * MathF.PI * j / segments;
            float c = MathF.Cos(theta), s = MathF.Sin(theta);
            AddVertex(p, n, uv, new Vector3(c * radius, y, s * radius), normal, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (int j = 0; j < segments; j++)
        {
            // The rim has segments + 1 vertices, so next exists even for the last segment without
            // wrapping round.
            ushort here = (ushort)(centre + 1 + j), next = (ushort)(here + 1);
            // Growing theta turns from +X to +Z, which is clockwise seen from above, so the upper
            // cap takes the rim backwards.
            if (y > 0f) idx.AddRange([centre, next, here]);
            else idx.AddRange([centre, here, next]);
        }
    }

    // Quads between consecutive rows of (segments + 1) vertices. Unflipped suits rows that run
    // downwards (sphere), flipped suits rows that run upwards (lathe).
    private static void AddGridQuads(List<ushort> idx, int rows, int segments, bool flipped)
    {
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < segments; j++)
            {
                // With 8 segments a row has 9 vertices: i = 1, j = 2 gives a = 11, d = 12, b = 20,
                // c = 21.
                ushort a = (ushort)(i * (segments + 1) + j), d = (ushort)(a + 1);
                ushort b = (ushort)(a + segments + 1), c = (ushort)(b + 1);
                if (flipped) AddQuad(idx, a, b, c, d);
                else AddQuad(idx, a, d, c, b);
            }
    }

    /// <summary>
    /// Splits along the a-c diagonal; both triangles keep the winding of the corners as passed.
    /// </summary>
    private static void AddQuad(List<ushort> idx, ushort a, ushort b, ushort c, ushort d) => idx.AddRange([a, b, c, a, c, d]);

    private static void AddVertex(List<Vector3> p, List<Vector3> n, List<Vector2> uv, Vector3 position, Vector3 normal, Vector2 texCoord)
    {
        p.Add(position);
        n.Add(normal);
        uv.Add(texCoord);
    }

    /// <summary>
    /// Keeps the grid's vertices addressable by ushort indices: 254 x 256 gives 255 * 257 = 65535
    /// and passes, 255 x 255 gives 65536 and throws. Fewer than 3 segments would enclose no volume.
    /// </summary>
    private static void RequireDetail(int rings, int minRings, int segments)
    {
        if (rings < minRings || segments < 3 || (rings + 1) * (segments + 1) > ushort.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(segments), $"Mesh detail {rings}x{segments} is out of range.");
    }
}
