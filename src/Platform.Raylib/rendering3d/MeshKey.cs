namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>Names a shared mesh: a unit primitive, or a terrain built with <see cref="MeshCache.Terrain"/>.</summary>
public readonly record struct MeshKey(MeshShape Shape, int TerrainId = 0)
{
    public static MeshKey Box => new(MeshShape.Box);
    public static MeshKey Sphere => new(MeshShape.Sphere);
    public static MeshKey Cylinder => new(MeshShape.Cylinder);
    public static MeshKey Cone => new(MeshShape.Cone);
    public static MeshKey Plane => new(MeshShape.Plane);
}
