using Merla.Platform.Maths;
using System.Numerics;

namespace Merla.Platform.Physics;

/// <summary>Overlap tests between collider shapes and the push that keeps solid bodies apart.</summary>
internal static class Shapes
{
    public static bool Overlap(Collider a, Collider b) => (a, b) switch
    {
        (SphereCollider s, SphereCollider t) => SpheresOverlap(s, t),
        (SphereCollider s, _) => SphereTouches(s, b),
        (_, SphereCollider t) => SphereTouches(t, a),
        _ => a.WorldBounds.Intersects(b.WorldBounds),
    };

    /// <summary>
    /// Moves moving (non-kinematic) bodies out of each other along the shallowest axis of their world
    /// boxes and takes away the part of their velocity that drives them in.
    /// </summary>
    public static void Separate(PhysicsWorld.Entry a, PhysicsWorld.Entry b)
    {
        var bodyA = Moving(a.Collider);
        var bodyB = Moving(b.Collider);
        if (bodyA is null && bodyB is null) return;
        var push = ShallowestPush(a.Bounds, b.Bounds);
        if (push == Vector3.Zero) return;
        float shareA = bodyB is null ? 1f : bodyA is null ? 0f : 0.5f;
        Push(bodyA, push * shareA);
        Push(bodyB, -push * (1f - shareA));
    }

    private static bool SpheresOverlap(SphereCollider s, SphereCollider t)
    {
        float reach = s.WorldRadius + t.WorldRadius;
        return Vector3.DistanceSquared(s.WorldCenter, t.WorldCenter) <= reach * reach;
    }

    private static bool SphereTouches(SphereCollider sphere, Collider other)
    {
        var centre = sphere.WorldCenter;
        float radius = sphere.WorldRadius;
        return Vector3.DistanceSquared(other.ClosestPoint(centre), centre) <= radius * radius;
    }

    private static Rigidbody? Moving(Collider collider) => collider.AttachedRigidbody is { IsKinematic: false } body ? body : null;

    /// <summary>The smallest move of box a that ends the overlap with box b.</summary>
    private static Vector3 ShallowestPush(Bounds a, Bounds b)
    {
        Vector3 push = Vector3.Zero;
        float best = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float up = b.Max[axis] - a.Min[axis];
            float down = a.Max[axis] - b.Min[axis];
            float depth = MathF.Min(up, down);
            if (depth <= 0f || depth >= best) continue;
            best = depth;
            push = Vector3.Zero;
            push[axis] = up < down ? up : -down;
        }
        return push;
    }

    private static void Push(Rigidbody? body, Vector3 push)
    {
        if (body is null || push == Vector3.Zero) return;
        body.Transform.Position += push;
        var normal = Vector3.Normalize(push);
        float into = Vector3.Dot(body.Velocity, normal);
        if (into < 0f) body.Velocity -= normal * into;
    }
}
