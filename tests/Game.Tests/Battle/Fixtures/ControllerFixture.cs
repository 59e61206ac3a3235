/*
 * Builds a small battle level in code, so that GameManager and UI_Controller can be tested with
 * chosen money, waves, towers and missing parts. Load creates the fixture, which registers Build
 * under the level's name, and loading that scene runs Build: camera, ground, tower points, then
 * the manager and the HUD. Build fills the fixture's properties, which tests read afterwards.
 * Start hooks have not run when Load returns, so a test that depends on them must run a frame
 * first. Frames advance by a fixed step, and the log collects messages for ErrorCount.
 */
using System.Numerics;
using Bulwark;
using Merla.Platform.Audio;
using Merla.Platform.Core;
using Merla.Platform.Maths;
using Merla.Platform.Paths;
using Merla.Platform.Physics;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Battle.Fixtures;

/// <summary>One wave of the test level.</summary>
internal sealed record WaveSetup(int Amount = 1, int Interval = 4, int Health = 100, int Damage = 10, int Award = 5, int Speed = 2);

/// <summary>What the test level holds; every part can be left out to see how the controllers cope.</summary>
internal sealed record ControllerSetup
{
    public bool TouchControl { get; init; } = true;
    public int Money { get; init; } = 100;
    /// <summary>
    /// Two default waves. A wave's place in the array gives it its number in object names and its
    /// own start position.
    /// </summary>
    public WaveSetup[] Waves { get; init; } = [new(), new()];
    /// <summary>
    /// Empty by default, so a test that needs a tower point must give its position here.
    /// </summary>
    public Vector3[] TowerPoints { get; init; } = [];

    /// <summary>Height of each tower point's mesh before the point's own scale.</summary>
    public float TowerPointMeshHeight { get; init; } = 2f;

    /// <summary>
    /// Multiplies the mesh height: a mesh 2 high with a scale of 3 stands 6 units tall.
    /// </summary>
    public float TowerPointScaleY { get; init; } = 1f;

    /// <summary>A flat box under the whole level that the pointer's ray can hit.</summary>
    public bool Ground { get; init; }

    /// <summary>
    /// When false, Build leaves Hud null, so a test must not touch it.
    /// </summary>
    public bool WithHud { get; init; } = true;
    public bool WithManager { get; init; } = true;
    /// <summary>
    /// Null gives the HUD no benchmark at all, while any number, 0 included, gives it a
    /// FakeBenchmark.
    /// </summary>
    public int? TestNo { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Linux;
    public int TowerCost { get; init; } = 25;
    public int TowerUpgradeCost { get; init; } = 20;
    /// <summary>
    /// Each tower gets its own copy of this array and of TowerRange.
    /// </summary>
    public int[] TowerDamage { get; init; } = [10, 15, 20];
    public int[] TowerRange { get; init; } = [8, 10, 12];
    public (float XMin, float XMax, float ZMin, float ZMax) CameraLimits { get; init; } = (-10f, 10f, -5f, 5f);
}

/// <summary>A benchmark run as the HUD sees it.</summary>
internal sealed class FakeBenchmark(int testNo) : IBenchmarkSequence
{
    public int testNo { get; } = testNo;

    /// <summary>
    /// Stays false, so the HUD sees a benchmark that is still running however many frames pass.
    /// </summary>
    public bool Ended => false;
}

/// <summary>A mesh stand-in: a box of the given height that a fitted box collider takes.</summary>
internal sealed class TestShape(Bounds bounds) : Component, IHasLocalBounds
{
    public Bounds LocalBounds { get; } = bounds;
}

/// <summary>
/// A small battle scene for the level controller and the HUD: a camera looking straight down from
/// 20 units up, tower points, a HUD with every label and panel, sounds with looping clips, and
/// waves of plain enemies on a straight path far from everything.
/// </summary>
internal sealed class ControllerFixture
{
    public const string LevelName = "Level1";
    public const float CameraHeight = 20f;
    /// <summary>
    /// A quarter of a second is exact in binary, so four frames add up to exactly one second with
    /// no rounding drift.
    /// </summary>
    public const float FrameTime = 0.25f;

    private readonly ControllerSetup _setup;
    /// <summary>
    /// All samples are zero and the one clip is shared by all the sources that Sound makes.
    /// </summary>
    private readonly AudioClip _clip = new("beep", new float[1000], 1000);

    private ControllerFixture(ControllerSetup setup)
    {
        _setup = setup;
        // The fixed seed makes random choices repeat from run to run. RethrowHookErrors is set so
        // that an exception in a hook fails the test instead of passing unnoticed.
        Host = new HeadlessHost(new EngineOptions { RandomSeed = 1, RethrowHookErrors = true, Platform = setup.Platform });
        Log = new MemoryLogProvider();
        // Added before any scene loads, so messages logged during loading are counted too.
        Engine.Logging.AddProvider(Log);
        // An empty scene, so a switch to the main menu has a target and brings in no objects.
        Engine.Scenes.Register("MainMenu", static _ => { });
        // Only registers the builder. Build runs when the scene is loaded, and again if the level
        // is loaded anew.
        Engine.Scenes.Register(LevelName, Build);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public MemoryLogProvider Log { get; }
    /// <summary>
    /// Set by Build, so after a reload this is the new scene's manager. It stays null when the
    /// setup leaves the manager out.
    /// </summary>
    public GameManager Manager { get; private set; } = null!;
    public UI_Controller Hud { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    /// <summary>
    /// In the same order as the setup's TowerPoints, so index 0 is the first position given there.
    /// </summary>
    public List<SceneObject> Points { get; } = [];
    public SceneObject DefeatPanel { get; private set; } = null!;
    public SceneObject VictoryPanel { get; private set; } = null!;
    public SceneObject InGameButtons { get; private set; } = null!;
    public SceneObject PlayImage { get; private set; } = null!;
    public SceneObject PauseImage { get; private set; } = null!;

    /// <summary>Loads the level: awake hooks have run, start hooks run in the first frame.</summary>
    public static ControllerFixture Load(ControllerSetup? setup = null)
    {
        var fixture = new ControllerFixture(setup ?? new ControllerSetup());
        fixture.Host.Load(LevelName);
        return fixture;
    }

    public void Frame() => Host.Frame(FrameTime);

    public void Frames(int count) => Host.Frames(count, FrameTime);

    /// <summary>A press and release of the primary button at a window point, one frame each.</summary>
    public void Click(Vector2 at)
    {
        // The position is queued with the press, so the pointer arrives and goes down in the same
        // frame. The whole click takes two frames, or half a second.
        Engine.Input.QueuePointer(at);
        Engine.Input.QueueButton(0, true);
        Frame();
        Engine.Input.QueueButton(0, false);
        Frame();
    }

    public void PressKey(Merla.Platform.Input.KeyCode key)
    {
        Engine.Input.QueueKey(key, true);
        Frame();
        Engine.Input.QueueKey(key, false);
        Frame();
    }

    /// <summary>A window point that no HUD element covers.</summary>
    public static Vector2 OpenGround => new(640f, 360f);

    /// <summary>On the light gun's build button, top-left of the window.</summary>
    public static Vector2 OverBuildButton => new(50f, 670f);

    /// <summary>Inside the tower panel, bottom-left of the window.</summary>
    public static Vector2 OverPanel => new(100f, 100f);

    /// <summary>
    /// Counts error lines whose text matches exactly, so a test can tell an error reported once
    /// from one repeated each frame.
    /// </summary>
    public int ErrorCount(string message) => Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message == message);

    /// <summary>Builds and places a tower of the first kind straight onto a point, as a finished purchase would leave it.</summary>
    public Tower PlaceTowerOn(SceneObject point)
    {
        // Goes round the HUD and the purchase, so nothing here takes money. It needs a manager,
        // since the template comes from there.
        var tower = Engine.Scenes.Instantiate(Manager.LightGunTemplate);
        tower.Transform.Position = point.Transform.Position;
        tower.SetParent(point);
        return tower.GetComponent<Tower>()!;
    }

    private void Build(Engine engine)
    {
        var scenes = engine.Scenes;
        // Build runs again on a reload, and without this the list would still hold the old scene's
        // points in front of the new ones.
        Points.Clear();
        var cameraObject = scenes.Create("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, CameraHeight, 0f);
        // A quarter turn about the x axis points the camera straight down.
        cameraObject.Transform.Rotation = MathX.FromEuler(90f, 0f, 0f);
        Camera = cameraObject.AddComponent<Camera>();
        // The box is 1 high and centred at -0.5, so its top lies at height 0. It reaches 100 units
        // each way from the origin, well short of the waves, which start at x 500.
        if (_setup.Ground)
            scenes.Create("Ground").AddComponent(new BoxCollider { Center = new Vector3(0f, -0.5f, 0f), Size = new Vector3(200f, 1f, 200f) });
        foreach (var position in _setup.TowerPoints) Points.Add(TowerPoint(scenes, position));
        if (_setup.WithManager) Manager = BuildManager(scenes);
        if (_setup.WithHud) Hud = BuildHud(scenes);
    }

    private SceneObject TowerPoint(SceneManager scenes, Vector3 position)
    {
        // The new point is not in the list yet, so the count is its index: the first one is
        // TowerPoint0.
        var point = scenes.Create("TowerPoint" + Points.Count);
        // BuildManager is not handed these points; the tag is what marks them as places for
        // towers.
        point.Tag = "TowerPoint";
        point.Transform.Position = position;
        point.Transform.LocalScale = new Vector3(1f, _setup.TowerPointScaleY, 1f);
        float height = _setup.TowerPointMeshHeight;
        // Centred at half its height, so the box stands on the point's position and does not sink
        // below it. A height of 2 gives a centre at 1 and a top at 2, before scaling.
        point.AddComponent(new TestShape(new Bounds(new Vector3(0f, height / 2f, 0f), new Vector3(2f, height, 2f))));
        return point;
    }

    private GameManager BuildManager(SceneManager scenes)
    {
        var level = scenes.Create("GameManager");
        // The fields below are filled in before the first frame, so the manager's start hook finds
        // them set.
        var manager = level.AddComponent<GameManager>();
        manager.touchControl = _setup.TouchControl;
        manager.Money = _setup.Money;
        (manager.X_Min, manager.X_Max, manager.Z_Min, manager.Z_Max) = _setup.CameraLimits;
        // The index keeps the waves apart: wave 0 starts at x 500, wave 1 at x 550.
        manager.Waves = _setup.Waves.Select((w, i) => MakeWave(scenes, w, i)).ToArray();
        manager.BuildSound = Sound(level, "Build");
        manager.BaseDamageSound = Sound(level, "BaseDamage");
        manager.ErrorSound = Sound(level, "Error");
        manager.ExplosionSound = Sound(level, "Explosion");
        manager.LevelUpSound = Sound(level, "LevelUp");
        manager.LightGunShootSound = Sound(level, "LightGunShoot");
        manager.RicochetSound1 = Sound(level, "Ricochet1");
        manager.RicochetSound2 = Sound(level, "Ricochet2");
        manager.RicochetSound3 = Sound(level, "Ricochet3");
        manager.RocketLaunchSound = Sound(level, "RocketLaunch");
        manager.RocketExplosionSound = Sound(level, "RocketExplosion");
        manager.FlameThrowerSound = Sound(level, "FlameThrower");
        manager.JeepSound = Sound(level, "Jeep");
        manager.TankSound = Sound(level, "Tank");
        manager.PlaneSound = Sound(level, "Plane");
        manager.SellSound = Sound(level, "Sell");
        manager.LightGunTemplate = TowerTemplate("LightGun", TowerBase.TowerType.LightGun);
        manager.RocketLauncherTemplate = TowerTemplate("RocketLauncher", TowerBase.TowerType.RocketLauncher);
        manager.FlameThrowerTemplate = TowerTemplate("FlameThrower", TowerBase.TowerType.FlameThrower);
        // Health bars are made without a parent, as root objects; placing them under the HUD is
        // left to the code that creates them.
        manager.HealthBarTemplate = new Template("HealthBar", e => UiElement(e, "HealthBar", null).SceneObject);
        manager.BulletTemplate = new Template("Bullet", e => Holding<Bullet>(e, "Bullet"));
        manager.RocketTemplate = new Template("Rocket", e => Holding<Rocket>(e, "Rocket"));
        return manager;
    }

    private Wave MakeWave(SceneManager scenes, WaveSetup setup, int index)
    {
        // Far off to the side, so that enemies never meet the camera's ray or the tower points.
        var start = new Vector3(500f + index * 50f, 0f, 0f);
        var spawn = scenes.Create("Spawn" + index);
        spawn.Transform.Position = start;
        var path = scenes.Create("Path" + index).AddComponent<SplinePath>();
        // The path begins exactly at the spawn point, so an enemy starts on its path and then runs
        // 100 units along z.
        path.Points.AddRange([start, start + new Vector3(0f, 0f, 100f)]);
        var arrow = scenes.Create("Arrow" + index);
        // Hidden from the start, so an arrow seen in a test was switched on by the game's code.
        arrow.SetActive(false);
        return new Wave
        {
            SpawnPoint = spawn.Transform,
            path = path,
            EnemyTemplate = new Template("Enemy" + index, e => EnemyObject(e, "Enemy" + index)),
            ArrowPoint = arrow,
            Speed = setup.Speed,
            Amount = setup.Amount,
            Interval = setup.Interval,
            Health = setup.Health,
            Damage = setup.Damage,
            Award = setup.Award,
        };
    }

    private static SceneObject EnemyObject(Engine engine, string name)
    {
        var enemy = engine.Scenes.Create(name);
        // Added before Enemy, so the follower is already on the object when the enemy joins it.
        enemy.AddComponent<PathFollower>();
        enemy.AddComponent<Enemy>();
        return enemy;
    }

    /// <summary>
    /// Makes an object that carries just this one behaviour, with no mesh, collider or sound.
    /// </summary>
    private static SceneObject Holding<T>(Engine engine, string name) where T : Behaviour, new()
    {
        var item = engine.Scenes.Create(name);
        item.AddComponent<T>();
        return item;
    }

    /// <summary>
    /// The function runs for each instance, so each tower gets its own body, head, gun points and
    /// effects.
    /// </summary>
    private Template TowerTemplate(string name, TowerBase.TowerType type) => new(name, engine =>
    {
        var scenes = engine.Scenes;
        var root = scenes.Create(name);
        var body = scenes.Create("Body", root);
        // The head hangs under the body, and the gun points and effects under the head, so they
        // all turn with it.
        var head = scenes.Create("Head", body);
        var circle = scenes.Create("DetectCircle", root);
        circle.SetActive(false);
        var tower = root.AddComponent<Tower>();
        tower.towerType = type;
        tower.TowerName = name;
        tower.Cost = _setup.TowerCost;
        tower.UpgradeCost = _setup.TowerUpgradeCost;
        // Cloned so that a tower which changes its own values cannot alter the setup or the towers
        // made after it.
        tower.Damage = (int[])_setup.TowerDamage.Clone();
        tower.Range = (int[])_setup.TowerRange.Clone();
        tower.Body = body;
        tower.Head = head;
        tower.DetectCircle = circle.Transform;
        tower.GunPoint1 = scenes.Create("GunPoint1", head).Transform;
        tower.GunPoint2 = scenes.Create("GunPoint2", head).Transform;
        tower.muzzleEffect = scenes.Create("Muzzle", head).AddComponent<ParticleSystem>();
        tower.flameEffect = scenes.Create("Flame", head).AddComponent<ParticleSystem>();
        return root;
    });

    private UI_Controller BuildHud(SceneManager scenes)
    {
        var canvas = scenes.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var hud = canvas.AddComponent<UI_Controller>();
        // The pattern matches any number, 0 included; only null skips the line.
        if (_setup.TestNo is { } testNo) hud.testManager = new FakeBenchmark(testNo);
        hud.BaseHealthBar = UiElement(Engine, "BaseHealthBar", canvas).UiRect;
        hud.ToMenuButton = Button(scenes, canvas, "ToMenu");
        hud.RestartButton = Button(scenes, canvas, "Restart");
        // The tower panel is the one HUD element that takes the pointer in these tests.
        var panel = UiElement(Engine, "RightPanel", canvas);
        // UiElement switches this off, so it has to be turned on again for clicks at OverPanel to
        // hit the panel.
        panel.RaycastTarget = true;
        // Anchors and pivot at the bottom-left corner with no offset make the panel cover 0 to 200
        // both ways, so OverPanel at (100, 100) is its centre.
        panel.UiRect.AnchorMin = panel.UiRect.AnchorMax = panel.UiRect.Pivot = Vector2.Zero;
        panel.UiRect.AnchoredPosition = Vector2.Zero;
        panel.UiRect.SizeDelta = new Vector2(200f, 200f);
        hud.RightPanel = panel.SceneObject;
        BuildButton(canvas, hud);
        hud.PauseMenu = scenes.Create("PauseMenu", canvas);
        InGameButtons = scenes.Create("InGameButtons", canvas);
        hud.InGameButtons = InGameButtons;
        VictoryPanel = Hidden(scenes.Create("VictoryPanel", canvas));
        DefeatPanel = Hidden(scenes.Create("DefeatPanel", canvas));
        hud.VictoryPanel = VictoryPanel;
        hud.DefeatPanel = DefeatPanel;
        hud.UpgradeButton = scenes.Create("UpgradeButton", panel.SceneObject);
        hud.MoneyMessage = Label(scenes, canvas, "MoneyMessage");
        // Red but fully transparent, so a rise in alpha shows that the message was raised.
        hud.MoneyMessage.Color = new Color(1f, 0f, 0f, 0f);
        hud.MoneyText = Label(scenes, canvas, "MoneyText");
        hud.WaveNumber = Label(scenes, canvas, "WaveNumber");
        hud.WaveNumber.SceneObject.SetActive(false);
        hud.WaveTimer = Label(scenes, canvas, "WaveTimer");
        hud.EnemiesLeftText = Label(scenes, canvas, "EnemiesLeft");
        hud.UpgradeButtonText = Label(scenes, panel.SceneObject, "UpgradeButtonText");
        hud.SellButtonText = Label(scenes, panel.SceneObject, "SellButtonText");
        hud.LevelText = Label(scenes, panel.SceneObject, "LevelText");
        hud.RangeText = Label(scenes, panel.SceneObject, "RangeText");
        hud.DamageText = Label(scenes, panel.SceneObject, "DamageText");
        hud.NameText = Label(scenes, panel.SceneObject, "NameText");
        hud.WaveUpperNumber = Label(scenes, canvas, "WaveUpperNumber");
        hud.Manufacturer = Label(scenes, canvas, "Manufacturer");
        PlayImage = Hidden(scenes.Create("PlayImage", canvas));
        PauseImage = scenes.Create("PauseImage", canvas);
        hud.playImage = PlayImage;
        hud.pauseImage = PauseImage;
        // The buttons and labels placed under the panel are hidden along with it until the panel
        // is opened.
        panel.SceneObject.SetActive(false);
        return hud;
    }

    /// <summary>Building starts as the pointer goes down on the button, so the tower can be dragged out of it.</summary>
    private void BuildButton(SceneObject canvas, UI_Controller hud)
    {
        var image = UiElement(Engine, "BuildLightGun", canvas);
        image.RaycastTarget = true;
        // Pinned to the top-left corner, 100 by 100. In a window 720 high it covers y 620 to 720,
        // so OverBuildButton at (50, 670) is its centre.
        image.UiRect.AnchorMin = image.UiRect.AnchorMax = image.UiRect.Pivot = new Vector2(0f, 1f);
        image.UiRect.AnchoredPosition = Vector2.Zero;
        image.UiRect.SizeDelta = new Vector2(100f, 100f);
        image.SceneObject.AddComponent<Button>().OnPress.AddListener(() => hud.CreateTower("lightgun"));
    }

    private AudioSource Sound(SceneObject level, string name)
    {
        var source = level.Engine.Scenes.Create(name + "Sound", level).AddComponent<AudioSource>();
        source.Clip = _clip;
        // A looping clip does not run out, so a source that has started still counts as playing
        // many frames later unless something stops it.
        source.Loop = true;
        return source;
    }

    /// <summary>
    /// Returns its argument, so an object can be created, hidden and stored in one expression.
    /// </summary>
    private static SceneObject Hidden(SceneObject target)
    {
        target.SetActive(false);
        return target;
    }

    private Button Button(SceneManager scenes, SceneObject parent, string name)
    {
        var button = scenes.Create(name, parent);
        // The image sits on a child object and does not take the pointer, so a click by position
        // does not hit it.
        UiElement(Engine, name + "Image", button);
        return button.AddComponent<Button>();
    }

    private static Label Label(SceneManager scenes, SceneObject parent, string name)
    {
        var label = scenes.Create(name, parent).AddComponent<Label>();
        // Labels must not catch the pointer, or one lying over OpenGround would swallow clicks
        // meant for the field.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// A null parent makes a root object. The pointer passes through unless the caller turns
    /// RaycastTarget on, as the panel and the build button do.
    /// </summary>
    private static UiImage UiElement(Engine engine, string name, SceneObject? parent)
    {
        var image = engine.Scenes.Create(name, parent).AddComponent<UiImage>();
        image.RaycastTarget = false;
        return image;
    }
}
