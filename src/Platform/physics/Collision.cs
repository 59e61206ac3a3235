using System.Numerics;

namespace Merla.Platform.Physics;

/// <summary>A contact between a rigid body and a solid collider, as seen from one side.</summary>
public readonly struct Collision(Collider collider, Vector3 relativeVelocity)
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; } = collider;

    /// <summary>The other side's velocity minus this side's (a body at rest on either side counts as 0).</summary>
    public Vector3 RelativeVelocity { get; } = relativeVelocity;

    public Core.SceneObject SceneObject => Collider.SceneObject;
}
