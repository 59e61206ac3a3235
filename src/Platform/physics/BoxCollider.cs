using Merla.Platform.Maths;
using System.Numerics;

namespace Merla.Platform.Physics;

/// <summary>
/// A box in its object's local space. Added without an explicit centre or size, it fits the bounds of
/// the first component on the object that has a local shape (a mesh), else it is a unit cube.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private bool _shapeSet;

    public Vector3 Center { get => _center; set { _center = value; _shapeSet = true; ShapeChanged(); } }

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (value.X < 0f || value.Y < 0f || value.Z < 0f) throw new ArgumentOutOfRangeException(nameof(value), "A box collider's size cannot be negative.");
            _size = value;
            _shapeSet = true;
            ShapeChanged();
        }
    }

    private protected override Bounds ComputeWorldBounds()
    {
        var transform = Transform;
        var extents = _size * 0.5f;
        var centre = transform.TransformPoint(_center);
        // World extents of a rotated, scaled box: sum of its scaled axes' absolute components.
        var scale = transform.LossyScale * extents;
        var rotation = Matrix4x4.CreateFromQuaternion(transform.Rotation);
        var half = new Vector3(
            MathF.Abs(rotation.M11 * scale.X) + MathF.Abs(rotation.M21 * scale.Y) + MathF.Abs(rotation.M31 * scale.Z),
            MathF.Abs(rotation.M12 * scale.X) + MathF.Abs(rotation.M22 * scale.Y) + MathF.Abs(rotation.M32 * scale.Z),
            MathF.Abs(rotation.M13 * scale.X) + MathF.Abs(rotation.M23 * scale.Y) + MathF.Abs(rotation.M33 * scale.Z));
        return new Bounds(centre, half * 2f);
    }

    /// <summary>Takes the centre and size of the object's first local shape; false when it has none.</summary>
    public bool FitToShape()
    {
        if (SceneObject.GetComponent<IHasLocalBounds>() is not { } shape) return false;
        var bounds = shape.LocalBounds;
        _center = bounds.Center;
        _size = Vector3.Abs(bounds.Size);
        ShapeChanged();
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var local = LocalBox();
        return Transform.TransformPoint(local.ClosestPoint(Transform.InverseTransformPoint(point)));
    }

    internal override void OnAttached()
    {
        if (!_shapeSet) FitToShape();
        base.OnAttached();
    }

    internal override float? IntersectRay(in Ray ray)
    {
        // Slab test in the box's local space, where it is axis-aligned; the hit is measured back in world units.
        var transform = Transform;
        // A box shrunk to nothing by a zero scale (a unit that vanished where it stands) has no surface to hit.
        var scale = transform.LossyScale;
        if (scale.X == 0f || scale.Y == 0f || scale.Z == 0f) return null;
        var origin = transform.InverseTransformPoint(ray.Origin);
        var through = transform.InverseTransformPoint(ray.Origin + ray.Direction) - origin;
        var box = LocalBox();
        if (!SlabHit(origin, through, box.Min, box.Max, out float t)) return null;
        return Vector3.Distance(ray.Origin, transform.TransformPoint(origin + through * t));
    }

    private Bounds LocalBox() => new(_center, _size);

    private static bool SlabHit(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float entry)
    {
        float near = 0f, far = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) { entry = 0f; return false; }
                continue;
            }
            float t1 = (min[axis] - o) / d, t2 = (max[axis] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) { entry = 0f; return false; }
        }
        entry = near;
        return true;
    }
}
