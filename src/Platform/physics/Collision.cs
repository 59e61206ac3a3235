using System.Numerics;

namespace Merla.Platform.Physics;

/// <summary>A contact between a rigid body and a solid collider.</summary>
public sealed class Collision(Collider collider, Vector3 relativeVelocity)
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; } = collider;

    public Vector3 RelativeVelocity { get; } = relativeVelocity;
}
