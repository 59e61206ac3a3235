/*
 * Names six mesh shapes, numbered from Box at 0, the default.
 */
namespace Merla.Platform.Rendering;

public enum MeshKind { Box, Sphere, Cylinder, Cone, Plane, Terrain }
