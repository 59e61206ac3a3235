using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Maths;
using Merla.Platform.Rendering;

namespace Bulwark;

/// <summary>
/// A pooled homing rocket: flies along its forward axis, turns toward its target, and explodes once
/// within <see cref="Bullet.HitDistance"/> of it; it flies on hidden for 0.9 s and then goes back to
/// the pool with body and smoke restored for its next flight.
/// </summary>
public sealed class Rocket : Behaviour
{
    private const float TurnRate = 1000f;
    private const float ReturnDelay = 0.9f;
    /// <summary>Only the first flight is cut short this way (its start hook runs once).</summary>
    private const float FirstFlightSeconds = 10f;

    public SceneObject? Target;
    public float Damage;
    public bool Exploded;
    private GameManager? gameManager;
    public SceneObject? Body;
    public ParticleSystem? Smoke;
    public int RocketSpeed;

    protected override void Start()
    {
        gameManager = Scenes.FindComponent<GameManager>();
        if (gameManager is null) Enabled = false;
        Invoke(nameof(DeActivate), FirstFlightSeconds);
    }

    protected override void Update()
    {
        Fly();
        if (IsAlive(Target)) AimAtTarget();
    }

    private void Fly() => Transform.Position += Transform.Forward * (Time.DeltaTime * RocketSpeed);

    private void AimAtTarget()
    {
        var targetPosition = Target!.Transform.Position;
        var desired = MathX.LookRotation(targetPosition - Transform.Position, Vector3.UnitY);
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, desired, TurnRate * Time.DeltaTime);
        if (Vector3.Distance(Transform.Position, targetPosition) < Bullet.HitDistance && !Exploded) Explode();
    }

    private void Explode()
    {
        Target!.SendMessage("GetDamage", Damage);
        Exploded = true;
        gameManager?.RocketExplosionSound?.Play();
        Smoke?.Stop();
        Target = null;
        Invoke(nameof(GetParentingBack), ReturnDelay);
        Body?.SetActive(false);
    }

    private void GetParentingBack()
    {
        Smoke?.Play();
        Body?.SetActive(true);
        SceneObject.SetActive(false);
        Exploded = false;
    }

    private void DeActivate()
    {
        Body?.SetActive(false);
        Smoke?.Stop();
    }
}
