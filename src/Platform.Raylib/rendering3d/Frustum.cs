using System.Numerics;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// The six planes of a view volume, normals pointing inwards, taken from a view-projection matrix
/// in System.Numerics' convention (row vectors, depth 0 to 1). The tests are conservative: they may
/// keep something just outside a corner, never drop something inside.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public Frustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalise(w + x);
        _right = Normalise(w - x);
        _bottom = Normalise(w + y);
        _top = Normalise(w - y);
        _near = Normalise(z);
        _far = Normalise(w - z);
    }

    /// <summary>A perspective view; <paramref name="fieldOfView"/> is the vertical angle in degrees.</summary>
    public static Frustum Perspective(Vector3 eye, Vector3 target, Vector3 up, float fieldOfView, float aspect, float near, float far) =>
        new(Matrix4x4.CreateLookAt(eye, target, up) * Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathF.PI / 180f, aspect, near, far));

    /// <summary>A box-shaped view looking from <paramref name="eye"/> towards <paramref name="target"/>.</summary>
    public static Frustum Orthographic(Vector3 eye, Vector3 target, Vector3 up, float width, float height, float near, float far) =>
        new(Matrix4x4.CreateLookAt(eye, target, up) * Matrix4x4.CreateOrthographic(width, height, near, far));

    public bool Intersects(in BoundingSphere sphere) =>
        Reaches(_left, sphere) && Reaches(_right, sphere) && Reaches(_bottom, sphere)
        && Reaches(_top, sphere) && Reaches(_near, sphere) && Reaches(_far, sphere);

    /// <summary>An axis-aligned box against the planes: outside only when all of it is behind one plane.</summary>
    public bool Intersects(Vector3 min, Vector3 max) =>
        Reaches(_left, min, max) && Reaches(_right, min, max) && Reaches(_bottom, min, max)
        && Reaches(_top, min, max) && Reaches(_near, min, max) && Reaches(_far, min, max);

    /// <summary>
    /// Whether the sphere, moved any distance along <paramref name="direction"/>, can enter the volume:
    /// what a shadow caster must pass for its shadow, thrown along the light, to fall into the view.
    /// </summary>
    public bool IntersectsSwept(in BoundingSphere sphere, Vector3 direction) =>
        ReachesSwept(_left, sphere, direction) && ReachesSwept(_right, sphere, direction) && ReachesSwept(_bottom, sphere, direction)
        && ReachesSwept(_top, sphere, direction) && ReachesSwept(_near, sphere, direction) && ReachesSwept(_far, sphere, direction);

    private static float Distance(Vector4 plane, Vector3 point) => plane.X * point.X + plane.Y * point.Y + plane.Z * point.Z + plane.W;

    private static bool Reaches(Vector4 plane, in BoundingSphere sphere) => Distance(plane, sphere.Centre) >= -sphere.Radius;

    // Behind the plane and moving no nearer to it along the direction: it never gets in.
    private static bool ReachesSwept(Vector4 plane, in BoundingSphere sphere, Vector3 direction) =>
        Reaches(plane, sphere) || plane.X * direction.X + plane.Y * direction.Y + plane.Z * direction.Z > 0f;

    // The box corner farthest along the plane's normal decides.
    private static bool Reaches(Vector4 plane, Vector3 min, Vector3 max)
    {
        var corner = new Vector3(plane.X >= 0f ? max.X : min.X, plane.Y >= 0f ? max.Y : min.Y, plane.Z >= 0f ? max.Z : min.Z);
        return Distance(plane, corner) >= 0f;
    }

    private static Vector4 Normalise(Vector4 plane) => plane / new Vector3(plane.X, plane.Y, plane.Z).Length();
}
