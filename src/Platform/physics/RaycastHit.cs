using System.Numerics;

namespace Merla.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Collider Collider, float Distance)
{
    public Core.Transform Transform => Collider.Transform;
}
