/*
 * Holds an origin and a direction the constructor validates and scales to length 1, so GetPoint
 * measures true distance.
 */
using System.Numerics;

namespace Merla.Platform.Maths;

/// <summary>A half-line from <see cref="Origin"/>; the direction is normalised on creation.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        // NaN passes the first comparison, so the finite test catches it, plus components whose
        // squares overflow, such as 1e20.
        if (direction.LengthSquared() < 1e-12f || !float.IsFinite(direction.LengthSquared()))
            throw new ArgumentException("A ray needs a finite direction of non-zero length.", nameof(direction));
        Origin = origin;
        Direction = Vector3.Normalize(direction);
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    /// <summary>
    /// A negative distance gives a point behind the origin.
    /// </summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
