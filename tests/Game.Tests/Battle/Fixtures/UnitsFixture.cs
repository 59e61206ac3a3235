/*
 * Sets up a headless engine with a disabled GameManager and lets tests place units around it. The
 * constructor creates the host, attaches the log, makes the explosion template and then builds the
 * manager, and the builders read Engine and Manager afterwards. AddEnemy lists its object in the
 * manager's SpawnedEnemies, while AddBullets and AddRockets fill its pools, so units can find each
 * other through that shared manager. Builders only arrange objects; time passes when a test calls
 * Frames, Seconds or Click.
 */
using System.Numerics;
using Bulwark;
using Merla.Platform.Audio;
using Merla.Platform.Core;
using Merla.Platform.Paths;
using Merla.Platform.Physics;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Battle.Fixtures;

/// <summary>
/// A headless battle for the units: a level controller that holds the data (its own wave cycle stays
/// off), one wave, sounds that can be heard playing, and builders for enemies, projectiles and towers.
/// </summary>
internal sealed class UnitsFixture
{
    /// <summary>
    /// These three figures go into the single wave that CreateManager builds, so tests can work out
    /// expected health, money and base damage from them rather than repeat the numbers.
    /// </summary>
    public const int WaveHealth = 100;
    public const int WaveAward = 10;
    public const int WaveDamage = 40;

    /// <summary>
    /// Being a field initializer, this is ready before the constructor body runs, which matters
    /// because CreateManager generates its clips through it.
    /// </summary>
    private readonly ClipSynth _synth = new(8000);

    /// <summary>
    /// The order matters. Engine reads through Host, so Host is assigned first; the log provider
    /// joins before any object is made, so messages logged while the manager is built are captured
    /// as well. The fixed random seed keeps repeated runs comparable.
    /// </summary>
    public UnitsFixture(bool touchControl = true, LogLevel logLevel = LogLevel.Information)
    {
        Host = new HeadlessHost(new EngineOptions { RethrowHookErrors = true, RandomSeed = 7, LogLevel = logLevel });
        Engine.Logging.AddProvider(Log);
        // The factory makes a bare object named "Explosion", so a test can count explosions with
        // ObjectsNamed("Explosion").
        ExplosionTemplate = new Template("Explosion", e => e.Scenes.Create("Explosion"));
        Manager = CreateManager(touchControl);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public MemoryLogProvider Log { get; } = new();

    public GameManager Manager { get; }

    public Template ExplosionTemplate { get; }

    /// <summary>
    /// The query is built anew on each read, so read it again after running frames instead of
    /// keeping an earlier result.
    /// </summary>
    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>
    /// Destroyed objects are filtered out explicitly, so one that is still listed by the scenes
    /// after its destruction does not count.
    /// </summary>
    public int ObjectsNamed(string name) => Engine.Scenes.Objects.Count(o => o.Name == name && !o.IsDestroyed);

    public void Frames(int count) => Host.Frames(count);

    public void Seconds(float seconds) => Host.Seconds(seconds);

    /// <summary>A released enemy of the running wave, listed in the controller's enemies, facing +Z.</summary>
    public Enemy AddEnemy(EnemyType type, Vector3 position, bool withHealthBar = true)
    {
        var body = Engine.Scenes.Create(type.ToString());
        body.Transform.Position = position;
        if (type == EnemyType.Plane) body.Tag = "Plane";
        body.AddComponent<PathFollower>();
        body.AddComponent(new SphereCollider { Radius = 1f });
        // The enemy is filled in while still detached and attached last, so its path follower,
        // collider, template, flame and health bar are already in place when it joins the object.
        var enemy = new Enemy { enemyType = type, explode = ExplosionTemplate };
        if (type == EnemyType.Plane) enemy.planeFlame = AddFlame(body);
        // The bar is an object of its own, not a child of the enemy, so it does not go away merely
        // because a parent does. Without it the enemy's HealthBar is left unset.
        if (withHealthBar) enemy.HealthBar = Engine.Scenes.Create("HealthBar");
        body.AddComponent(enemy);
        // The disabled manager spawns nothing itself, so this list holds only what tests put
        // there.
        Manager.SpawnedEnemies.Add(body);
        return enemy;
    }

    /// <summary>A trigger volume that enemies touch; the base is hurt only when it is named "DamagePoint".</summary>
    public SceneObject AddTriggerVolume(string name, Vector3 center, float size, string tag = "Untagged")
    {
        var volume = Engine.Scenes.Create(name);
        volume.Tag = tag;
        volume.Transform.Position = center;
        volume.AddComponent(new BoxCollider { Size = new Vector3(size), IsTrigger = true });
        return volume;
    }

    /// <summary>
    /// Bullets are keyed 0 to count - 1 in BulletsPool, and the returned list has the same order,
    /// so bullets[2] is the one under key 2. A second call starts again at key 0 and replaces the
    /// earlier entries in the pool.
    /// </summary>
    public List<Bullet> AddBullets(int count, int speed = 60)
    {
        var parent = Engine.Scenes.Create("BulletsPool");
        var bullets = new List<Bullet>();
        for (int key = 0; key < count; key++)
        {
            var item = Engine.Scenes.Create("Bullet");
            var bullet = item.AddComponent(new Bullet { BulletSpeed = speed });
            // The bullet is attached while its object is active and only then switched off, which
            // leaves it waiting in the pool as an unused one.
            item.SetActive(false);
            item.SetParent(parent);
            Manager.BulletsPool[key] = bullet;
            bullets.Add(bullet);
        }
        return bullets;
    }

    /// <summary>
    /// Keys and list order match as in AddBullets. Each rocket also gets a separate Body child and
    /// a smoke system on its own object.
    /// </summary>
    public List<Rocket> AddRockets(int count, int speed = 20)
    {
        var parent = Engine.Scenes.Create("RocketsPool");
        var rockets = new List<Rocket>();
        for (int key = 0; key < count; key++)
        {
            var item = Engine.Scenes.Create("Rocket");
            var body = Engine.Scenes.Create("Body", item);
            var smoke = item.AddComponent(new ParticleSystem { PlayOnAwake = false });
            // PlayOnAwake is off, so the smoke has to be started by hand; this happens before the
            // object is deactivated below.
            smoke.Play();
            var rocket = item.AddComponent(new Rocket { Body = body, Smoke = smoke, RocketSpeed = speed });
            item.SetActive(false);
            item.SetParent(parent);
            Manager.RocketsPool[key] = rocket;
            rockets.Add(rocket);
        }
        return rockets;
    }

    /// <summary>
    /// A tower standing on a tower point at the origin, facing +Z, its head 1 unit up; the range
    /// indicator's size is <paramref name="range"/>, so the engagement radius is half of it.
    /// </summary>
    public T AddTower<T>(TowerBase.TowerType type, int range = 20, int damage = 50, bool onTowerPoint = true) where T : TowerBase, new()
    {
        // The point is created even when onTowerPoint is false; the tower then simply stays
        // without a parent and the point has no children.
        var point = Engine.Scenes.Create("TowerPoint");
        point.Tag = "TowerPoint";
        var tower = Engine.Scenes.Create(type.ToString());
        var body = Engine.Scenes.Create("Body", tower);
        var head = Engine.Scenes.Create("Head", body);
        head.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var gunPoint1 = Engine.Scenes.Create("GunPoint1", head);
        // Offsets are relative to the head. With the tower unrotated at the origin, the two gun
        // points are at (-0.3, 1, 1) and (0.3, 1, 1), so shots leave one unit ahead and to either
        // side.
        gunPoint1.Transform.LocalPosition = new Vector3(-0.3f, 0f, 1f);
        var gunPoint2 = Engine.Scenes.Create("GunPoint2", head);
        gunPoint2.Transform.LocalPosition = new Vector3(0.3f, 0f, 1f);
        var circle = Engine.Scenes.Create("DetectCircle", tower);
        // Range and Damage get two entries, one per level, the second double the first. The
        // defaults give ranges 20 and 40 and damages 50 and 100, hence an engagement radius of 10
        // at the first level.
        var component = new T
        {
            towerType = type,
            Cost = 30,
            UpgradeCost = 20,
            Range = [range, range * 2],
            Damage = [damage, damage * 2],
            TowerName = type.ToString(),
            Body = body,
            Head = head,
            GunPoint1 = gunPoint1.Transform,
            GunPoint2 = gunPoint2.Transform,
            DetectCircle = circle.Transform,
            muzzleEffect = tower.AddComponent(new ParticleSystem { PlayOnAwake = false }),
            flameEffect = Engine.Scenes.Create("Flame", head).AddComponent(new ParticleSystem { PlayOnAwake = false }),
        };
        // Only a Tower2 has its gameManager field set here, and it is set before the component is
        // attached.
        if (component is Tower2 wired) wired.gameManager = Manager;
        tower.AddComponent(component);
        if (onTowerPoint) tower.SetParent(point, keepWorldPlacement: true);
        return component;
    }

    /// <summary>A main camera looking at the origin, with pointer releases routed to the objects it sees.</summary>
    public Camera AddCamera()
    {
        var holder = Engine.Scenes.Create("Main Camera");
        holder.Tag = Camera.MainCameraTag;
        holder.Transform.Position = new Vector3(0f, 20f, -10f);
        // The direction depends on where the holder stands, so the position has to be set before
        // this call.
        holder.Transform.LookAt(Vector3.Zero);
        Engine.Ui.Raycaster = Engine.Physics;
        return holder.AddComponent<Camera>();
    }

    /// <summary>Presses and releases the primary button over a screen point, one frame each.</summary>
    public void Click(Vector2 screenPoint)
    {
        // Press and release are queued for separate frames, so the press is seen as held for one
        // frame before it ends. Two frames of game time pass, and the pointer stays at the given
        // point afterwards.
        Engine.Input.QueuePointer(screenPoint);
        Engine.Input.QueueButton(0, true);
        Frames(1);
        Engine.Input.QueueButton(0, false);
        Frames(1);
    }

    /// <summary>
    /// Both the particles and the timer start switched off, so the flame sits idle under the plane
    /// until something outside this builder turns them on.
    /// </summary>
    private SceneObject AddFlame(SceneObject plane)
    {
        var flame = Engine.Scenes.Create("PlaneFlame", plane);
        flame.AddComponent(new ParticleSystem { PlayOnAwake = false });
        var timer = new DestroySelf { time = 3f, Enabled = false };
        flame.AddComponent(timer);
        return flame;
    }

    private GameManager CreateManager(bool touchControl)
    {
        var holder = Engine.Scenes.Create("GameManager");
        var manager = new GameManager
        {
            // Idle: its start hook and wave cycle never run, the units only use its data and accounts.
            Enabled = false,
            touchControl = touchControl,
            Waves = [new Wave { Speed = 5, Amount = 1, Interval = 1, Health = WaveHealth, Damage = WaveDamage, Award = WaveAward }],
            MoneyText = Label(holder, "MoneyText"),
            RightPanel = Engine.Scenes.Create("RightPanel", holder),
            UpgradeButton = Engine.Scenes.Create("UpgradeButton", holder),
            NameText = Label(holder, "NameText"),
            DamageText = Label(holder, "DamageText"),
            RangeText = Label(holder, "RangeText"),
            LevelText = Label(holder, "LevelText"),
            UpgradeButtonText = Label(holder, "UpgradeButtonText"),
            SellButtonText = Label(holder, "SellButtonText"),
            WaveNumber = Label(holder, "WaveNumber"),
            WaveTimer = Label(holder, "WaveTimer"),
            BaseHealthBar = BaseHealthBar(holder),
            BaseDamageSound = Sound(holder, "BaseDamageSound"),
            ExplosionSound = Sound(holder, "ExplosionSound"),
            LightGunShootSound = Sound(holder, "LightGunShootSound"),
            RicochetSound1 = Sound(holder, "RicochetSound1"),
            RicochetSound2 = Sound(holder, "RicochetSound2"),
            RicochetSound3 = Sound(holder, "RicochetSound3"),
            RocketLaunchSound = Sound(holder, "RocketLaunchSound"),
            RocketExplosionSound = Sound(holder, "RocketExplosionSound"),
            FlameThrowerSound = Sound(holder, "FlameThrowerSound"),
            JeepSound = Sound(holder, "JeepSound"),
            TankSound = Sound(holder, "TankSound"),
            PlaneSound = Sound(holder, "PlaneSound"),
        };
        // Attaching comes after the initializer has set Enabled to false and filled the fields;
        // attached earlier, the manager could start its hooks on a half-built level.
        holder.AddComponent(manager);
        return manager;
    }

    /// <summary>
    /// Each sound gets its own child object and its own generated clip, because a source without a
    /// clip would have nothing to play and tests could not see it playing.
    /// </summary>
    private AudioSource Sound(SceneObject holder, string name)
    {
        var source = Engine.Scenes.Create(name, holder).AddComponent<AudioSource>();
        source.Clip = _synth.Tone(name, 440f, 30f);
        return source;
    }

    /// <summary>
    /// The method shares its name with the component type: a call such as Label(holder, "NameText")
    /// binds to the method, while the type argument still means the component.
    /// </summary>
    private Label Label(SceneObject holder, string name) => Engine.Scenes.Create(name, holder).AddComponent<Label>();

    private UiRect BaseHealthBar(SceneObject holder)
    {
        var bar = Engine.Scenes.Create("BaseHealthBar", holder);
        bar.AddComponent(new UiImage { FillAmount = 1f });
        // The image may have brought a UiRect along, so an existing one is used first and another
        // is added only if none is found.
        return bar.GetComponent<UiRect>() ?? bar.AddComponent<UiRect>();
    }
}
