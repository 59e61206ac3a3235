using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Maths;

namespace Merla.Platform.Paths;

/// <summary>
/// Moves its object along <see cref="Path"/> at <see cref="Speed"/> units per second of game time, facing
/// the direction of travel. Disabling it stops the movement where the object stands.
/// </summary>
public sealed class PathFollower : Behaviour
{
    public SplinePath? Path { get; set; }

    public float Speed { get; set; }

    /// <summary>Distance travelled along the path.</summary>
    public float Distance { get; set; }

    public EndOfPath EndOfPath { get; set; } = EndOfPath.Stop;

    /// <summary>Raises the object above the curve.</summary>
    public float HeightOffset { get; set; }

    protected internal override void Update()
    {
        if (!IsAlive(Path)) return;
        var path = Path!;
        float length = path.Length;
        Distance += Speed * Time.DeltaTime;
        Distance = EndOfPath == EndOfPath.Loop && length > 0f
            ? Distance - MathF.Floor(Distance / length) * length
            : Math.Clamp(Distance, 0f, length);
        var tangent = path.TangentAt(Distance);
        Transform.Position = path.PointAt(Distance) + new Vector3(0f, HeightOffset, 0f);
        if (tangent != Vector3.Zero) Transform.Rotation = MathX.LookRotation(tangent);
    }
}
