namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// Names a shared mesh: a unit primitive with its segment count around (round shapes only), or a
/// terrain built with <see cref="MeshCache.Terrain"/>. Two round shapes with different
/// segment counts are different meshes.
/// </summary>
public readonly record struct MeshKey(MeshShape Shape, int Segments = 0, int TerrainId = 0)
{
    /// <summary>Fewest segments a round shape is ever drawn with, however small it is on screen.</summary>
    public const int MinSphereSegments = 6, MinLatheSegments = 5;

    public static MeshKey Box => new(MeshShape.Box);
    public static MeshKey Plane => new(MeshShape.Plane);
    public static MeshKey Sphere(int segments) => Round(MeshShape.Sphere, segments);
    public static MeshKey Cylinder(int segments) => Round(MeshShape.Cylinder, segments);
    public static MeshKey Cone(int segments) => Round(MeshShape.Cone, segments);

    public bool IsRound => Shape is MeshShape.Sphere or MeshShape.Cylinder or MeshShape.Cone;

    /// <summary>
    /// The same shape at a level of detail: level 0 is the shape as asked, each level after it has
    /// half the segments of the one before (never fewer than the shape's minimum). Boxes, planes and
    /// terrains have a single level.
    /// </summary>
    public MeshKey AtDetail(int level)
    {
        if (!IsRound || level <= 0) return this;
        int minimum = Shape == MeshShape.Sphere ? MinSphereSegments : MinLatheSegments;
        int segments = Math.Max(Segments >> Math.Min(level, 30), minimum);
        return this with { Segments = Math.Min(segments, Segments) };
    }

    private static MeshKey Round(MeshShape shape, int segments) =>
        segments >= 3 ? new MeshKey(shape, segments) : throw new ArgumentOutOfRangeException(nameof(segments), segments, "A round mesh needs at least 3 segments.");
}
