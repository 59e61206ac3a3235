using System.Numerics;
using Merla.Platform.Core;

namespace Bulwark;

/// <summary>
/// A pooled bullet: flies straight along its forward axis in the physics steps and hurts its target
/// once it is within <see cref="HitDistance"/> of it, then goes back to the pool by deactivating.
/// </summary>
public sealed class Bullet : Behaviour
{
    /// <summary>A hit is decided by distance alone; bullets have no collision handling.</summary>
    public const float HitDistance = 3f;

    /// <summary>Only the first flight of a bullet is limited (its start hook runs once).</summary>
    private const float FirstFlightSeconds = 1f;

    public float Damage;
    public SceneObject? target;
    public int BulletSpeed;

    protected override void Start() => Invoke(nameof(Deactivate), FirstFlightSeconds);

    protected override void FixedUpdate() => Fly();

    protected override void Update()
    {
        if (IsAlive(target) && Vector3.Distance(Transform.Position, target!.Transform.Position) < HitDistance) MakeDamage();
    }

    private void Fly() => Transform.Position += Transform.Forward * (Time.FixedDeltaTime * BulletSpeed);

    private void MakeDamage()
    {
        target!.SendMessage("GetDamage", Damage);
        Deactivate();
    }

    private void Deactivate() => SceneObject.SetActive(false);
}
