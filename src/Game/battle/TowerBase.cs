using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Maths;
using Merla.Platform.Rendering;

namespace Bulwark;

/// <summary>
/// What the built tower (<see cref="Tower"/>) and the pre-placed one (<see cref="Tower2"/>) share: it
/// picks an enemy inside its range, turns body and head toward it, and attacks with its weapon once
/// the head is aligned. It acts only while its object has a parent (the tower point it stands on).
/// </summary>
public abstract class TowerBase : Behaviour
{
    /// <summary>Weapon kinds.</summary>
    public enum TowerType
    {
        LightGun = 0,
        RocketLauncher = 1,
        FlameThrower = 2,
    }

    private const float BodyTurnRate = 100f;
    private const float HeadTurnRate = 50f;
    private const float FiringCone = 2f;
    private const float LightGunReload = 0.3f;
    private const float RocketLauncherReload = 2f;
    private const float BarrelSpinDown = 300f;
    private static readonly Wait RocketPause = Wait.ForSeconds(0.3f);

    public TowerType towerType;
    public int Cost;
    public int UpgradeCost;
    public int Level;
    public int[] Range = [];
    public int[] Damage = [];
    public string TowerName = "";
    public SceneObject Body = null!;
    public SceneObject? Barrel;
    public SceneObject Head = null!;
    private float Timer;
    public float barrelRotationSpeed;
    private SceneObject? CurrentTarget;
    public Transform? GunPoint1;
    public Transform? GunPoint2;
    public Transform DetectCircle = null!;
    public ParticleSystem? muzzleEffect;
    public ParticleSystem? flameEffect;
    private float currentRotationSpeed;

    /// <summary>The battle's level controller, however the tower came by it.</summary>
    protected abstract GameManager? Controller { get; }

    /// <summary>The enemy being engaged, for tests.</summary>
    internal SceneObject? EngagedTarget => CurrentTarget;

    /// <summary>Seconds until the next volley may start, for tests.</summary>
    internal float Reload => Timer;

    /// <summary>Raises the level; the level controller checks the cap and charges for it.</summary>
    public void Upgrade()
    {
        Level += 1;
        ApplyRange();
    }

    protected override void Update()
    {
        if (SceneObject.Parent is null) return;
        float dt = Time.DeltaTime;
        float radius = 0.5f * DetectCircle.LocalScale.X;
        Timer = MathX.MoveTowards(Timer, 0f, dt);
        if (!IsAlive(CurrentTarget))
        {
            CurrentTarget = null;
            SearchTarget(radius);
        }
        SpinBarrel(dt);
        if (CurrentTarget is null)
        {
            if (towerType == TowerType.FlameThrower) StopFlaming();
            return;
        }
        if (HorizontalDistance(CurrentTarget.Transform.Position) > radius || CurrentTarget.CompareTag("Dead"))
        {
            CurrentTarget = null;
            return;
        }
        if (Aim(CurrentTarget, dt) < FiringCone) Attack(dt);
    }

    /// <summary>Sets the range indicator for the current level; its x scale is the range's diameter.</summary>
    protected void ApplyRange()
    {
        float size = Range[Level];
        DetectCircle.LocalScale = new Vector3(size, DetectCircle.LocalScale.Y, size);
    }

    /// <summary>Logs the first missing piece of the template and disables the tower; true when all is there.</summary>
    protected bool CheckTemplate()
    {
        var missing = MissingPart();
        if (missing is null) return true;
        Log.Error($"{GetType().Name} \"{SceneObject.Path}\" ({towerType}) cannot work: {missing}.");
        Enabled = false;
        return false;
    }

    private string? MissingPart()
    {
        if (Body is null) return "Body is not set";
        if (Head is null) return "Head is not set";
        if (DetectCircle is null) return "DetectCircle is not set";
        if (Damage.Length == 0 || Range.Length != Damage.Length) return "Range and Damage need one entry per level";
        if (Level < 0 || Level >= Damage.Length) return $"Level {Level} has no entry in Range and Damage";
        return towerType switch
        {
            TowerType.LightGun when GunPoint1 is null || GunPoint2 is null => "a light gun needs GunPoint1 and GunPoint2",
            TowerType.LightGun when muzzleEffect is null => "a light gun needs muzzleEffect",
            TowerType.RocketLauncher when GunPoint1 is null || GunPoint2 is null => "a rocket launcher needs GunPoint1 and GunPoint2",
            TowerType.FlameThrower when flameEffect is null => "a flame thrower needs flameEffect",
            _ => null,
        };
    }

    /// <summary>The last qualifying enemy in spawn order wins; only rocket launchers engage planes.</summary>
    private void SearchTarget(float radius)
    {
        var enemies = Controller!.SpawnedEnemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!IsAlive(enemy)) continue;
            if (enemy.CompareTag("Plane") && towerType != TowerType.RocketLauncher) continue;
            if (HorizontalDistance(enemy.Transform.Position) < radius) CurrentTarget = enemy;
        }
    }

    private void SpinBarrel(float dt)
    {
        if (Barrel is null) return;
        if (CurrentTarget is not null)
        {
            currentRotationSpeed = barrelRotationSpeed;
            Barrel.Transform.Rotate(Vector3.UnitZ, currentRotationSpeed * dt);
        }
        else
        {
            currentRotationSpeed += (0f - currentRotationSpeed) * MathF.Min(1f, BarrelSpinDown * dt);
        }
    }

    /// <summary>Turns body and head toward the target; returns the head's angle to its aim in degrees.</summary>
    private float Aim(SceneObject target, float dt)
    {
        var position = Transform.Position;
        var up = Transform.Up;
        var targetPosition = target.Transform.Position;
        var bodyAim = MathX.LookRotation(new Vector3(targetPosition.X, position.Y, targetPosition.Z) - position, up);
        Body.Transform.Rotation = MathX.RotateTowards(Body.Transform.Rotation, bodyAim, BodyTurnRate * dt);
        var head = Head.Transform;
        var headAim = MathX.LookRotation(targetPosition - head.Position, up);
        head.Rotation = MathX.RotateTowards(head.Rotation, headAim, HeadTurnRate * dt);
        float angle = MathX.Angle(head.Rotation, headAim);
        Log.Debug($"{angle}");
        return angle;
    }

    private void Attack(float dt)
    {
        switch (towerType)
        {
            case TowerType.LightGun: AttackingLightGun(); break;
            case TowerType.RocketLauncher: AttackingRocketLauncher(); break;
            case TowerType.FlameThrower: AttackingFlameThrower(dt); break;
        }
    }

    private void AttackingLightGun()
    {
        if (Timer != 0f) return;
        Timer = LightGunReload;
        ShootLightGun(GunPoint1!);
        ShootLightGun(GunPoint2!);
        if (!muzzleEffect!.IsPlaying) muzzleEffect.Play();
        // The shot sounds even when the pool had no bullet to give.
        Controller!.LightGunShootSound?.Play();
    }

    private void ShootLightGun(Transform gunpoint)
    {
        if (FirstFree(Controller!.BulletsPool) is { } bullet)
        {
            bullet.target = CurrentTarget;
            bullet.Damage = Damage[Level];
            bullet.SceneObject.SetActive(true);
            bullet.Transform.Position = gunpoint.Position;
            bullet.Transform.Rotation = gunpoint.Rotation;
        }
        var ricochet = Random.Range(0, 21) switch
        {
            1 => Controller.RicochetSound1,
            10 => Controller.RicochetSound2,
            20 => Controller.RicochetSound3,
            _ => null,
        };
        ricochet?.Play();
    }

    private void AttackingRocketLauncher()
    {
        if (Timer != 0f) return;
        Timer = RocketLauncherReload;
        StartRoutine(nameof(ShootRocketLauncher));
    }

    /// <summary>Two rockets 0.3 s apart; each takes the target and level as they are at its launch.</summary>
    private IEnumerator<Wait?> ShootRocketLauncher()
    {
        LaunchRocket(GunPoint1!);
        yield return RocketPause;
        LaunchRocket(GunPoint2!);
    }

    private void LaunchRocket(Transform gunpoint)
    {
        if (FirstFree(Controller!.RocketsPool) is not { } rocket) return;
        rocket.Damage = Damage[Level];
        rocket.Target = CurrentTarget;
        rocket.SceneObject.SetActive(true);
        rocket.Transform.Position = gunpoint.Position;
        rocket.Transform.Rotation = gunpoint.Rotation;
        Controller.RocketLaunchSound?.Play();
    }

    private void AttackingFlameThrower(float dt)
    {
        if (!flameEffect!.IsPlaying) flameEffect.Play();
        CurrentTarget!.SendMessage("GetDamage", Damage[Level] * dt);
        if (Controller!.FlameThrowerSound is { IsPlaying: false } sound) sound.Play();
    }

    private void StopFlaming()
    {
        if (flameEffect is { IsPlaying: true }) flameEffect.Stop();
    }

    private float HorizontalDistance(Vector3 point)
    {
        var position = Transform.Position;
        return Vector3.Distance(position, new Vector3(point.X, position.Y, point.Z));
    }

    /// <summary>The free item with the lowest key; an item is free while its object is inactive.</summary>
    private static T? FirstFree<T>(IReadOnlyDictionary<int, T> pool) where T : Component
    {
        for (int key = 0; key < pool.Count; key++)
            if (pool.TryGetValue(key, out var item) && !item.SceneObject.ActiveInHierarchy) return item;
        return null;
    }
}
