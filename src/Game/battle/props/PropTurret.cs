using System.Numerics;
using Merla.Platform.Audio;
using Merla.Platform.Core;
using Merla.Platform.Maths;
using Merla.Platform.Physics;

namespace Bulwark;

/// <summary>
/// A sentry that shoots at props: every <see cref="TurretTargeting.aimingDelay"/> seconds of game time it
/// picks the nearest live collider tagged with one of <see cref="TurretTargeting.tagsToFire"/> within
/// <see cref="TurretParameters.radius"/>, turns towards it at <see cref="TurretTargeting.aimingSpeed"/>
/// degrees a second, and fires every <see cref="TurretParameters.ShootingDelay"/> seconds while it is
/// allowed to. A shot is a ray from the muzzle; an <see cref="Actor"/> it hits takes the turret's power.
/// </summary>
public sealed class PropTurret : Behaviour
{
    private const float ShotEffectLifetime = 1f;
    private const float AimTolerance = 6f;

    public TurretParameters parameters = new();
    public TurretFX VFX = new();
    public TurretAudio SFX = new();
    public TurretTargeting targeting = new();

    private float _sinceAim;
    private float _sinceShot;

    protected override void Update()
    {
        if (!parameters.active) return;
        float dt = Time.DeltaTime;
        _sinceAim += dt;
        _sinceShot += dt;
        if (_sinceAim >= targeting.aimingDelay)
        {
            _sinceAim = 0f;
            Retarget();
        }
        if (targeting.target is not { IsLive: true } target) return;
        if (!TurnTowards(target.WorldBounds.Center, dt) || !parameters.canFire || _sinceShot < parameters.ShootingDelay) return;
        _sinceShot = 0f;
        Fire(target);
    }

    /// <summary>Collects the colliders in reach with a tag to fire at, and keeps the nearest as the target.</summary>
    private void Retarget()
    {
        targeting.targets.Clear();
        targeting.target = null;
        var tags = targeting.tagsToFire;
        if (tags is null || tags.Length == 0) return;
        var at = Transform.Position;
        float nearest = float.PositiveInfinity;
        var colliders = Physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var candidate = colliders[i];
            if (!candidate.IsLive || Array.IndexOf(tags, candidate.SceneObject.Tag) < 0) continue;
            float distance = Vector3.Distance(candidate.ClosestPoint(at), at);
            if (distance > parameters.radius) continue;
            targeting.targets.Add(candidate);
            if (distance >= nearest) continue;
            nearest = distance;
            targeting.target = candidate;
        }
    }

    /// <summary>Turns about the vertical towards the point; true once it points there closely enough to fire.</summary>
    private bool TurnTowards(Vector3 point, float dt)
    {
        var flat = point - Transform.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() < 1e-6f) return true;
        var wanted = MathX.LookRotation(Vector3.Normalize(flat));
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, wanted, targeting.aimingSpeed * dt);
        return MathX.Angle(Transform.Rotation, wanted) <= AimTolerance;
    }

    private void Fire(Collider target)
    {
        var muzzle = VFX.muzzle ?? Transform;
        var from = muzzle.Position;
        var towards = target.WorldBounds.Center - from;
        if (towards.LengthSquared() < 1e-6f) return;
        if (VFX.shotFX is { } flash) Destroy(Instantiate(flash, from, MathX.LookRotation(Vector3.Normalize(towards))), ShotEffectLifetime);
        if (SFX.shotClip is { } clip) GetComponent<AudioSource>()?.PlayOneShot(clip);
        if (!Physics.Raycast(new Ray(from, towards), out var hit, towards.Length() + 1f, hitTriggers: false)) return;
        hit.Collider.SceneObject.GetComponent<Actor>()?.ReceiveDamage(parameters.power, hit.Point);
    }
}
