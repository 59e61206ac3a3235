using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Paths;
using Merla.Platform.Physics;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Bulwark;

/// <summary>
/// An enemy released by the level controller: takes damage, keeps its health bar over it on screen,
/// dies with an explosion and pays its award, or damages the base when it reaches "DamagePoint".
/// Jeeps and tanks vanish where they die; a plane dives for 2 s before it explodes.
/// </summary>
public sealed class Enemy : Behaviour
{
    public const string DamagePointName = "DamagePoint";
    private const float DyingSeconds = 2f;
    private const float DiveSeconds = 2f;
    private static readonly Vector3 HealthBarOffset = new(-30f, -20f, 0f);
    private static readonly Vector3 ExplosionLift = new(0f, 2f, 0f);

    public EnemyType enemyType;
    public float Health;
    public float Speed;
    public float current_health;
    public SceneObject? HealthBar;
    public Template? explode;
    public Transform[] Waypoints = [];
    private GameManager? gameManager;
    public int Award;
    public int WaypointIndex;
    public bool Dead;
    public SceneObject? planeFlame;

    private UiRect? _healthBarRect;

    protected override void Start()
    {
        gameManager = Scenes.FindComponent<GameManager>();
        if (gameManager is null)
        {
            Log.Error("GameManager not found!");
            Enabled = false;
            return;
        }
        var wave = gameManager.Waves[gameManager.CurrentWaveIndex];
        Speed = wave.Speed;
        Health = wave.Health;
        Award = wave.Award;
        current_health = Health;
        if (IsAlive(HealthBar))
        {
            HealthBar!.Transform.LocalScale = Vector3.One;
            _healthBarRect = HealthBar.GetComponent<UiRect>();
        }
        EngineSound()?.Play();
    }

    protected override void Update()
    {
        if (!IsAlive(HealthBar) || Rendering.MainCamera is not { } camera) return;
        PlaceHealthBar(camera.WorldToScreenPoint(Transform.Position) + HealthBarOffset);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name != DamagePointName) return;
        gameManager?.DamageBase();
        Deactivating();
    }

    public void GetDamage(float damage)
    {
        if (Dead) return;
        current_health -= damage;
        if (IsAlive(HealthBar)) HealthBar!.Transform.LocalScale = new Vector3(current_health / Health, 1f, 1f);
        if (current_health <= 0f && !Dead) Die();
        // In the benchmark a hit plane burns from its first hit; in manual play only once it is down.
        if (enemyType == EnemyType.Plane && gameManager is { touchControl: false } && FlameEffect() is { IsPlaying: false } flame)
            flame.Play();
    }

    private void Die()
    {
        if (GetComponent<PathFollower>() is { } follower) follower.Enabled = false;
        if (enemyType == EnemyType.Plane)
        {
            StartRoutine(nameof(FallDown));
            FlameEffect()?.Play();
            Invoke(nameof(explodeAfter), DiveSeconds);
        }
        else
        {
            Transform.LocalScale = Vector3.Zero;
            Invoke(nameof(explodeAfter), 0f);
            gameManager?.ExplosionSound?.Play();
        }
        if (IsAlive(HealthBar)) HealthBar!.Transform.LocalScale = Vector3.Zero;
        SceneObject.Tag = "Dead";
        Dead = true;
        gameManager?.AddMoney(Award);
        Invoke(nameof(Deactivating), DyingSeconds);
    }

    private void explodeAfter()
    {
        if (explode is not null) Instantiate(explode, Transform.Position + ExplosionLift, Transform.Rotation);
        gameManager?.ExplosionSound?.Play();
        if (!IsAlive(planeFlame)) return;
        // The flame burns on where the plane went down and removes itself after its own delay.
        planeFlame!.SetParent(null, keepWorldPlacement: true);
        if (planeFlame.GetComponent<DestroySelf>() is { } timer) timer.Enabled = true;
    }

    private void Deactivating()
    {
        Destroy(SceneObject);
        Destroy(HealthBar);
        gameManager?.SpawnedEnemies.Remove(SceneObject);
    }

    private IEnumerator<Wait?> FallDown()
    {
        float f = 0f;
        while (true)
        {
            DiveStep(Time.DeltaTime);
            yield return Wait.NextFrame;
            f += Time.DeltaTime;
            if (f >= DiveSeconds) yield break;
        }
    }

    private void DiveStep(float dt)
    {
        Transform.Translate(new Vector3(0f, -5f * dt, 0f), Space.World);
        Transform.Position += Transform.Forward * (10f * dt);
        Transform.Rotate(Vector3.UnitZ, 60f * dt);
        Transform.Rotate(Vector3.UnitX, 10f * dt);
    }

    private void PlaceHealthBar(Vector3 screenPoint)
    {
        HealthBar!.Transform.Position = screenPoint;
        // A bar laid out on a canvas puts its pivot there, in canvas units from its anchors' reference point.
        if (_healthBarRect is not { Canvas: { } canvas } rect) return;
        var parent = HealthBar.Parent?.GetComponent<UiRect>()?.GetCanvasRect() ?? canvas.CanvasRect;
        var reference = parent.Min + Vector2.Lerp(rect.AnchorMin, rect.AnchorMax, rect.Pivot) * parent.Size;
        rect.AnchoredPosition = canvas.ScreenToCanvas(new Vector2(screenPoint.X, screenPoint.Y)) - reference;
    }

    private ParticleSystem? FlameEffect() => IsAlive(planeFlame) ? planeFlame!.GetComponent<ParticleSystem>() : null;

    private Merla.Platform.Audio.AudioSource? EngineSound() => enemyType switch
    {
        EnemyType.Jeep => gameManager!.JeepSound,
        EnemyType.Tank => gameManager!.TankSound,
        _ => gameManager!.PlaneSound,
    };
}
