/*
 * Selects which geometry MeshCache builds and whether MeshKey may coarsen it.
 */
namespace Merla.Platform.Raylib.Rendering3D;

public enum MeshShape
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Terrain,
}
