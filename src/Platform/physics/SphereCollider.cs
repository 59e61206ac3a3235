/*
 * Describes a sphere by a local centre and radius and answers bounds, nearest-point and ray
 * queries in world space. Those queries derive the world values from the transform on each call.
 * The setters store first, then call ShapeChanged, so code reacting to it reads the new shape.
 */
using Merla.Platform.Maths;
using System.Numerics;

namespace Merla.Platform.Physics;

/// <summary>A sphere in its object's local space; its world radius follows the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    private Vector3 _center;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            // NaN fails the comparison too; a throw keeps the old radius and skips ShapeChanged.
            _radius = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "A sphere collider's radius must be a finite value of 0 or more.");
            ShapeChanged();
        }
    }

    public Vector3 WorldCenter => Transform.TransformPoint(_center);

    public float WorldRadius
    {
        get
        {
            var scale = Vector3.Abs(Transform.LossyScale);
            return _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        }
    }

    private protected override Bounds ComputeWorldBounds() => new(WorldCenter, new Vector3(WorldRadius * 2f));

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var centre = WorldCenter;
        var offset = point - centre;
        float radius = WorldRadius;
        // A zero offset takes the first branch, even at radius 0, so Normalize gets a usable
        // length.
        return offset.LengthSquared() <= radius * radius ? point : centre + Vector3.Normalize(offset) * radius;
    }

    internal override float? IntersectRay(in Ray ray)
    {
        var toCentre = ray.Origin - WorldCenter;
        float radius = WorldRadius;
        float c = toCentre.LengthSquared() - radius * radius;
        if (c <= 0f) return 0f;
        float b = Vector3.Dot(toCentre, ray.Direction);
        if (b > 0f) return null;
        // Solving t² + 2bt + c = 0 this way needs a unit direction: 5 units before a sphere of
        // radius 1, b = -5 and c = 24 give discriminant 1 and distance 4.
        float discriminant = b * b - c;
        if (discriminant < 0f) return null;
        return -b - MathF.Sqrt(discriminant);
    }
}
