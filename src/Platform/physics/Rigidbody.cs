using System.Numerics;
using Merla.Platform.Core;

namespace Merla.Platform.Physics;

/// <summary>
/// A body moved by the physics world: velocity, gravity and forces, integrated each fixed step.
/// A kinematic body is moved by its transform only, but still reports collisions with its velocity.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private Vector3 _pendingAcceleration;

    public float Mass
    {
        get => _mass;
        set => _mass = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "Mass must be a finite value above 0.");
    }

    public Vector3 Velocity { get; set; }

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    internal int Id { get; set; } = -1;

    public Vector3 Position => Transform.Position;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode));
        }
    }

    /// <summary>
    /// A push away from <paramref name="position"/>: <paramref name="force"/> at the centre, falling off
    /// linearly to 0 at <paramref name="radius"/>, nothing beyond. Distance is measured to the nearest
    /// point of the body's colliders (so a blast on its surface pushes fully), or to its position when it
    /// has none; the push points from the centre of the blast to the body's position (straight up when they meet).
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, ForceMode mode = ForceMode.Impulse)
    {
        if (radius <= 0f) throw new ArgumentOutOfRangeException(nameof(radius), "An explosion needs a radius above 0.");
        float distance = DistanceTo(position);
        if (distance >= radius) return;
        var away = Position - position;
        var direction = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY;
        AddForce(direction * (force * (1f - distance / radius)), mode);
    }

    private float DistanceTo(Vector3 point)
    {
        float nearest = float.PositiveInfinity;
        bool any = false;
        foreach (var component in SceneObject.Components)
        {
            if (component is not Collider { Enabled: true } collider) continue;
            any = true;
            nearest = MathF.Min(nearest, Vector3.Distance(collider.ClosestPoint(point), point));
        }
        return any ? nearest : Vector3.Distance(Position, point);
    }

    /// <summary>One step: gravity and pending forces change the velocity, the velocity moves the object.</summary>
    internal void Integrate(Vector3 gravity, float dt)
    {
        if (IsKinematic)
        {
            _pendingAcceleration = Vector3.Zero;
            return;
        }
        var acceleration = _pendingAcceleration + (UseGravity ? gravity : Vector3.Zero);
        _pendingAcceleration = Vector3.Zero;
        Velocity += acceleration * dt;
        Transform.Position += Velocity * dt;
    }

    internal override void OnAttached()
    {
        foreach (var component in SceneObject.Components)
            if (component is Collider collider) collider.AttachedRigidbody = this;
        Engine.Physics.Register(this);
    }

    internal override void OnDetached()
    {
        foreach (var component in SceneObject.Components)
            if (component is Collider collider && collider.AttachedRigidbody == this) collider.AttachedRigidbody = null;
        Engine.Physics.Unregister(this);
    }
}
