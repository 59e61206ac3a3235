/*
 * Moves, scales and spins its object each frame at rates all proportional to speed, until the call
 * that Start schedules sets the flag that ends Update's work.
 */
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Maths;

namespace Bulwark;

/// <summary>A victory star: flies to a point, grows and spins for 1.2 s of game time, then stays put.</summary>
public sealed class MoveStar : Behaviour
{
    private static readonly Vector3 FinalScale = new(1.5f, 1.5f, 1.5f);

    public SceneObject? pos2;
    public float speed;

    private bool fade;

    public bool Faded => fade;

    protected override void Start() => Invoke(nameof(fadeout), 1.2f);

    protected override void Update()
    {
        if (fade) return;
        float dt = Time.DeltaTime;
        // Without a live goal the star still grows and spins in place; at speed 100 it can cover
        // about 240 units before it stops.
        if (pos2 is { IsDestroyed: false } goal)
            Transform.Position = MathX.MoveTowards(Transform.Position, goal.Transform.Position, 2f * speed * dt);
        Transform.LocalScale = MathX.MoveTowards(Transform.LocalScale, FinalScale, 0.02f * speed * dt);
        Transform.Rotate(Vector3.UnitZ, 0.5f * speed * dt, Space.World);
    }

    private void fadeout() => fade = true;
}
