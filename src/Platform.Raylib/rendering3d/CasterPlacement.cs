using System.Numerics;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>A caster as the shadow map sees it: the mesh drawn (at its level of detail) and its world placement.</summary>
internal readonly record struct CasterPlacement(int Mesh, Matrix4x4 World);
