using System.Numerics;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>A sphere that holds a set of points: the centre of their box and the farthest point from it.</summary>
public readonly record struct BoundingSphere(Vector3 Centre, float Radius)
{
    public static BoundingSphere Around(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty) return default;
        Vector3 min = points[0], max = points[0];
        foreach (Vector3 p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Vector3 centre = (min + max) * 0.5f;
        float radiusSquared = 0f;
        foreach (Vector3 p in points) radiusSquared = MathF.Max(radiusSquared, Vector3.DistanceSquared(p, centre));
        return new BoundingSphere(centre, MathF.Sqrt(radiusSquared));
    }

    /// <summary>
    /// The sphere after a drawing-frame world matrix (column vectors, as raylib takes them): the
    /// radius grows by the matrix's largest axis scale, so it still holds every point.
    /// </summary>
    public BoundingSphere Transformed(in Matrix4x4 drawingWorld)
    {
        var centre = new Vector3(
            drawingWorld.M11 * Centre.X + drawingWorld.M12 * Centre.Y + drawingWorld.M13 * Centre.Z + drawingWorld.M14,
            drawingWorld.M21 * Centre.X + drawingWorld.M22 * Centre.Y + drawingWorld.M23 * Centre.Z + drawingWorld.M24,
            drawingWorld.M31 * Centre.X + drawingWorld.M32 * Centre.Y + drawingWorld.M33 * Centre.Z + drawingWorld.M34);
        float scale = MathF.Sqrt(MathF.Max(AxisSquared(drawingWorld, 0), MathF.Max(AxisSquared(drawingWorld, 1), AxisSquared(drawingWorld, 2))));
        return new BoundingSphere(centre, Radius * scale);
    }

    /// <summary>Squared length of the image of one local axis (a column of the column-vector matrix).</summary>
    public static float AxisSquared(in Matrix4x4 drawingWorld, int axis) => axis switch
    {
        0 => drawingWorld.M11 * drawingWorld.M11 + drawingWorld.M21 * drawingWorld.M21 + drawingWorld.M31 * drawingWorld.M31,
        1 => drawingWorld.M12 * drawingWorld.M12 + drawingWorld.M22 * drawingWorld.M22 + drawingWorld.M32 * drawingWorld.M32,
        _ => drawingWorld.M13 * drawingWorld.M13 + drawingWorld.M23 * drawingWorld.M23 + drawingWorld.M33 * drawingWorld.M33,
    };
}
