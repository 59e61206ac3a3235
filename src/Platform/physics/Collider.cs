using Merla.Platform.Maths;
using System.Numerics;
using Merla.Platform.Core;

namespace Merla.Platform.Physics;

/// <summary>
/// A shape that touches other colliders; a trigger reports contacts without pushing back. Colliders
/// register with the physics world when attached and leave it when their object is destroyed.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>Registration order in the physics world; pairs are keyed by it.</summary>
    internal int Id { get; set; } = -1;

    /// <summary>On the physics world's sweep list, which keeps its order from step to step.</summary>
    internal bool InSweepList { get; set; }

    /// <summary>Enabled, registered and on an active object.</summary>
    public bool IsLive => Enabled && Id >= 0 && !SceneObject.IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>The rigid body on the same object, if any.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    private Bounds _worldBounds;
    private long _worldBoundsVersion = -1;

    /// <summary>The axis-aligned box around the collider in world space, kept until the object or the shape changes.</summary>
    public Bounds WorldBounds
    {
        get
        {
            long version = Transform.Version;
            if (version != _worldBoundsVersion)
            {
                _worldBounds = ComputeWorldBounds();
                _worldBoundsVersion = version;
            }
            return _worldBounds;
        }
    }

    private protected abstract Bounds ComputeWorldBounds();

    /// <summary>The local shape changed: the world box is worked out again at the next read.</summary>
    private protected void ShapeChanged() => _worldBoundsVersion = -1;

    /// <summary>Distance along the ray to the surface, or null when the ray misses.</summary>
    internal abstract float? IntersectRay(in Ray ray);

    /// <summary>The point of the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    internal override void OnAttached()
    {
        AttachedRigidbody = SceneObject.GetComponent<Rigidbody>();
        Engine.Physics.Register(this);
    }

    internal override void OnDetached() => Engine.Physics.Unregister(this);
}
