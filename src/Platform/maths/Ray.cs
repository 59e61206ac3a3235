using System.Numerics;

namespace Merla.Platform.Maths;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/> (a unit vector when built by the engine).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
