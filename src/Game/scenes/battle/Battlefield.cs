using System.Numerics;
using Bulwark;
using Merla.Platform.Core;
using Merla.Platform.Maths;
using Merla.Platform.Paths;
using Merla.Platform.Physics;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;
using TowerType = Bulwark.TowerBase.TowerType;

namespace Merla.Game.Scenes.Battle;

/// <summary>
/// A battle scene built from a <see cref="LevelDesign"/>: light and camera, land, routes with their
/// spawn points and markers, roads, base with its "DamagePoint" trigger, tower pads, scenery, the
/// level controller with its waves, sounds and templates, and the HUD. The hand-played levels and the
/// benchmark's battles are both made with it.
/// </summary>
public sealed class Battlefield
{
    public const string TowerPointTag = "TowerPoint";
    public const string DamagePointName = "DamagePoint";
    public const string MainCameraName = "Main Camera";

    /// <summary>Height of a tower pad: a tower stands this far above its point.</summary>
    public const float PadHeight = 0.4f;

    private const float PadSize = 4f;
    private const float BaseFlatRadius = 12f;
    private const float PadFlatRadius = 3f;
    private const float ArrowDistance = 18f;
    // Above the base's buildings: their roofs and the sentry on the bunker, which the framed camera keeps in view too.
    private const float BaseTop = 4f;

    // The outermost strip of the ground may be ragged at its edge; the view keeps off it.
    private const float WorldMargin = 2f;

    private Battlefield(GameManager gameManager, UI_Controller hud, SceneObject[] towerPoints, Camera camera, TerrainField terrain, TowerTemplates towers)
    {
        GameManager = gameManager;
        Hud = hud;
        TowerPoints = towerPoints;
        Camera = camera;
        Terrain = terrain;
        Towers = towers;
    }

    public GameManager GameManager { get; }

    public UI_Controller Hud { get; }

    /// <summary>The pads in the order of the design's tower points.</summary>
    public SceneObject[] TowerPoints { get; }

    public Camera Camera { get; }

    public TerrainField Terrain { get; }

    public TowerTemplates Towers { get; }

    /// <summary>Builds the whole battle into the scene being loaded.</summary>
    public static Battlefield Build(Engine engine, LevelDesign design, bool touchControl = true)
    {
        var materials = new BattleMaterials();
        var biome = design.Terrain.Biome;
        ApplyLighting(engine.Rendering.Lighting, biome);
        var camera = CreateCamera(engine, design.Camera, biome);
        var routes = engine.Scenes.Create("Routes");
        var paths = design.Routes.Select(route => CreatePath(routes, route)).ToArray();
        var terrain = new TerrainField(design.Terrain, FlatAreas(design, paths));
        CreateGround(engine, terrain, materials);
        var scenery = new Scenery(materials);
        var roads = engine.Scenes.Create("Roads");
        for (int i = 0; i < paths.Length; i++)
            if (!design.Routes[i].IsAirRoute) scenery.Road(roads, paths[i]);
        CreateBase(engine, scenery, design, paths);
        var towerPoints = design.TowerPoints.Select((p, i) => CreateTowerPoint(engine, materials, p, i)).ToArray();
        scenery.Scatter(engine.Scenes.Create("Scenery"), terrain, design.Scenery, design.Terrain.Seed);
        var arrows = paths.Select((path, i) => CreateArrow(routes, materials, path, design.Routes[i])).ToArray();
        var spawns = paths.Select(CreateSpawnPoint).ToArray();
        var towers = new TowerTemplates(materials);
        var gameManager = CreateGameManager(engine, design, materials, towers, touchControl);
        gameManager.GroundHeight = terrain.HeightAt;
        var enemies = new EnemyTemplates(materials);
        gameManager.Waves = design.Waves.Select(wave => CreateWave(wave, paths, spawns, arrows, enemies)).ToArray();
        PrepareClones(engine, gameManager, enemies);
        var hud = BattleHud.Build(engine);
        FrameCamera(camera, gameManager, design, terrain, arrows.Where((_, i) => !design.Routes[i].IsAirRoute));
        BattleProps.Build(engine, materials, design, paths, terrain, hud);
        return new Battlefield(gameManager, hud, towerPoints, camera, terrain, towers);
    }

    /// <summary>
    /// The enemies, the towers a player builds and the projectiles appear during the battle; their
    /// meshes and textures are made with the scene, not in the frame the first of them is drawn.
    /// </summary>
    private static void PrepareClones(Engine engine, GameManager gameManager, EnemyTemplates enemies)
    {
        Template[] clones =
        [
            enemies.Jeep, enemies.Tank, enemies.Plane, gameManager.LightGunTemplate, gameManager.RocketLauncherTemplate,
            gameManager.FlameThrowerTemplate, gameManager.BulletTemplate, gameManager.RocketTemplate,
        ];
        foreach (var template in clones) engine.Rendering.Preparation.AddClonesOf(template);
    }

    /// <summary>
    /// The camera is framed to the field at the aspect it is drawn at (see <see cref="PlayfieldFraming"/>); in hand
    /// play also to the ground routes' markers and every building of the base, at its middle and its roof.
    /// </summary>
    private static void FrameCamera(Camera camera, GameManager gameManager, LevelDesign design, TerrainField terrain, IEnumerable<SceneObject> entries)
    {
        var framing = new PlayfieldFraming
        {
            camera = camera,
            world = new Rect(-terrain.Width * 0.5f + WorldMargin, -terrain.Depth * 0.5f + WorldMargin, terrain.Width - 2f * WorldMargin, terrain.Depth - 2f * WorldMargin),
            designFieldOfView = design.Camera.FieldOfView,
        };
        if (gameManager.touchControl)
        {
            framing.points.AddRange(entries.Select(a => a.Transform.Position with { Y = 0f }));
            framing.points.Add(new Vector3(design.Base.X, 0f, design.Base.Y));
            if (camera.Engine.Scenes.Find("Base") is { } baseRoot)
                foreach (var building in baseRoot.Children)
                {
                    framing.points.Add(building.Transform.Position);
                    framing.points.Add(building.Transform.Position + new Vector3(0f, BaseTop, 0f));
                }
            framing.gameManager = gameManager;
            var at = design.Camera.Position;
            framing.panAround = new Vector4(gameManager.X_Min - at.X, gameManager.X_Max - at.X, gameManager.Z_Min - at.Z, gameManager.Z_Max - at.Z);
        }
        camera.SceneObject.AddComponent(framing);
    }

    /// <summary>Stands a pre-placed tower on a pad, wired to this level's controller.</summary>
    public Tower2 PlaceTower(TowerType type, int pointIndex, int level = 0)
    {
        var point = TowerPoints[pointIndex];
        var tower = point.Engine.Scenes.Instantiate(Towers.Preplaced(type));
        var component = tower.GetComponent<Tower2>()!;
        component.gameManager = GameManager;
        component.Level = level;
        tower.Transform.Position = point.Transform.Position + new Vector3(0f, PadHeight, 0f);
        tower.SetParent(point, keepWorldPlacement: true);
        return component;
    }

    /// <summary>The sun, ambient light, fog and sky of one biome.</summary>
    private sealed record Daylight(Vector3 Sun, Color SunColor, float Intensity, Color Ambient, Color Fog, float FogDensity, Color SkyTop, Color SkyHorizon);

    private static Daylight DaylightOf(Biome biome) => biome switch
    {
        Biome.Meadow => new(new(-0.5f, -0.8f, 0.45f), new(1f, 0.93f, 0.8f), 1.05f, new(0.42f, 0.45f, 0.5f),
            new(0.74f, 0.8f, 0.86f), 0.004f, new(0.3f, 0.5f, 0.85f), new(0.8f, 0.85f, 0.9f)),
        Biome.Desert => new(new(0.35f, -0.9f, 0.3f), new(1f, 0.9f, 0.72f), 1.15f, new(0.5f, 0.45f, 0.4f),
            new(0.88f, 0.8f, 0.66f), 0.005f, new(0.36f, 0.55f, 0.82f), new(0.92f, 0.85f, 0.72f)),
        _ => new(new(-0.7f, -0.55f, 0.45f), new(1f, 0.84f, 0.68f), 0.95f, new(0.4f, 0.43f, 0.52f),
            new(0.72f, 0.77f, 0.85f), 0.0045f, new(0.32f, 0.45f, 0.72f), new(0.82f, 0.8f, 0.82f)),
    };

    private static void ApplyLighting(Lighting lighting, Biome biome)
    {
        var day = DaylightOf(biome);
        lighting.SunDirection = day.Sun;
        lighting.SunColor = day.SunColor;
        lighting.SunIntensity = day.Intensity;
        lighting.AmbientColor = day.Ambient;
        lighting.FogColor = day.Fog;
        lighting.FogDensity = day.FogDensity;
        lighting.SkyTopColor = day.SkyTop;
        lighting.SkyHorizonColor = day.SkyHorizon;
    }

    private static Camera CreateCamera(Engine engine, CameraDesign design, Biome biome)
    {
        var holder = engine.Scenes.Create(MainCameraName);
        holder.Tag = Platform.Rendering.Camera.MainCameraTag;
        holder.Transform.Position = design.Position;
        holder.Transform.Rotation = MathX.FromEuler(design.Pitch, 0f, 0f);
        return holder.AddComponent(new Camera
        {
            FieldOfView = design.FieldOfView,
            FarClip = 600f,
            BackgroundColor = biome == Biome.Desert ? new Color(0.92f, 0.85f, 0.72f) : new Color(0.8f, 0.84f, 0.9f),
        });
    }

    private static SplinePath CreatePath(SceneObject parent, RouteDesign route)
    {
        if (route.Points.Length < 2) throw new ArgumentException($"Route \"{route.Name}\" needs at least two points.", nameof(route));
        var holder = parent.Engine.Scenes.Create("Path " + route.Name, parent);
        var path = holder.AddComponent<SplinePath>();
        foreach (var p in route.Points) path.Points.Add(new Vector3(p.X, route.Altitude, p.Y));
        return path;
    }

    /// <summary>The ground is kept level along the ground routes (as the curves run), around the pads and around the base.</summary>
    private static IEnumerable<(Vector2, float)> FlatAreas(LevelDesign design, SplinePath[] paths)
    {
        for (int i = 0; i < paths.Length; i++)
        {
            if (design.Routes[i].IsAirRoute) continue;
            var path = paths[i];
            for (float d = 0f; d <= path.Length; d += 2f)
            {
                var p = path.PointAt(d);
                yield return (new Vector2(p.X, p.Z), 0f);
            }
        }
        foreach (var pad in design.TowerPoints) yield return (pad, PadFlatRadius);
        yield return (design.Base, BaseFlatRadius);
    }

    /// <summary>The land; its collider is a slab whose top is the level ground, for the building ray to land on.</summary>
    private static void CreateGround(Engine engine, TerrainField terrain, BattleMaterials materials)
    {
        var ground = engine.Scenes.Create("Terrain");
        var surface = terrain.Design.Biome switch { Biome.Meadow => Surface.Grass, Biome.Desert => Surface.Sand, _ => Surface.Tundra };
        materials.Dress(ground, terrain.CreateMesh(), surface);
        ground.AddComponent(new BoxCollider { Center = new Vector3(0f, -0.5f, 0f), Size = new Vector3(terrain.Width, 1f, terrain.Depth) });
    }

    /// <summary>
    /// The base stands where the ground routes end. The trigger there reaches just above the planes'
    /// height, and no higher, so that the building ray from the camera passes over it to the pads.
    /// </summary>
    private static void CreateBase(Engine engine, Scenery scenery, LevelDesign design, SplinePath[] paths)
    {
        var gate = new Vector3(design.Base.X, 0f, design.Base.Y);
        int ground = Array.FindIndex(design.Routes, r => !r.IsAirRoute);
        var arrival = ground >= 0 ? paths[ground].TangentAt(paths[ground].Length) : Vector3.UnitZ * -1f;
        scenery.Base(engine, gate, arrival);
        var damagePoint = engine.Scenes.Create(DamagePointName);
        damagePoint.Transform.Position = gate;
        damagePoint.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0f, 9f, 0f), Size = new Vector3(8f, 22f, 8f) });
    }

    /// <summary>
    /// A pad. The point's own mesh is the flat top plate (its fitted box measures the pad's height) and
    /// it has no children, which is how a free point is told from one with a tower; the block under it,
    /// with the collider the building ray lands on, and the corner marks stand beside it.
    /// </summary>
    private static SceneObject CreateTowerPoint(Engine engine, BattleMaterials materials, Vector2 position, int index)
    {
        var at = new Vector3(position.X, 0f, position.Y);
        var point = engine.Scenes.Create("TowerPoint " + (index + 1));
        point.Tag = TowerPointTag;
        point.Transform.Position = at;
        materials.Dress(point, Mesh.Terrain([1f, 1f, 1f, 1f], 2, 2, new Vector3(PadSize, PadHeight, PadSize), "PadTop"), Surface.Pad);
        var stand = engine.Scenes.Create("Pad " + (index + 1));
        stand.Transform.Position = at;
        var block = materials.Part(stand, "Block", Mesh.Box(new Vector3(PadSize, PadHeight * 0.95f, PadSize), "PadBlock"), Surface.Concrete,
            new Vector3(0f, PadHeight * 0.475f, 0f));
        block.AddComponent<BoxCollider>();
        var mark = Mesh.Box(new Vector3(0.7f, 0.06f, 0.7f), "PadMark");
        foreach (var (x, z) in new[] { (-1.55f, -1.55f), (1.55f, -1.55f), (-1.55f, 1.55f), (1.55f, 1.55f) })
            materials.Part(stand, "Mark", mark, Surface.Signal, new Vector3(x, PadHeight + 0.01f, z));
        return point;
    }

    /// <summary>A marker over the start of a route, shown while a wave on it waits for its first enemy.</summary>
    private static SceneObject CreateArrow(SceneObject parent, BattleMaterials materials, SplinePath path, RouteDesign route)
    {
        var arrow = parent.Engine.Scenes.Create("ArrowPoint " + route.Name, parent);
        arrow.Transform.Position = path.PointAt(Math.Min(ArrowDistance, path.Length)) + new Vector3(0f, route.IsAirRoute ? 4f : 5f, 0f);
        materials.Part(arrow, "Head", Mesh.Cone(1.1f, 2f, 16), Surface.Signal, Vector3.Zero, new(180f, 0f, 0f));
        materials.Part(arrow, "Shaft", Mesh.Cylinder(0.4f, 2f, 12), Surface.Signal, new(0f, 2f, 0f));
        arrow.SetActive(false);
        return arrow;
    }

    private static Transform CreateSpawnPoint(SplinePath path)
    {
        var spawn = path.Engine.Scenes.Create("SpawnPoint", path.SceneObject);
        spawn.Transform.Position = path.PointAt(0f);
        spawn.Transform.Rotation = MathX.LookRotation(path.TangentAt(0f));
        return spawn.Transform;
    }

    private static GameManager CreateGameManager(Engine engine, LevelDesign design, BattleMaterials materials, TowerTemplates towers, bool touchControl)
    {
        var holder = engine.Scenes.Create("GameManager");
        var projectiles = new ProjectileTemplates(materials);
        var camera = design.Camera;
        var gameManager = holder.AddComponent(new GameManager
        {
            touchControl = touchControl,
            Money = design.Money,
            X_Min = camera.XMin, X_Max = camera.XMax, Z_Min = camera.ZMin, Z_Max = camera.ZMax,
            LightGunTemplate = towers.For(TowerType.LightGun),
            RocketLauncherTemplate = towers.For(TowerType.RocketLauncher),
            FlameThrowerTemplate = towers.For(TowerType.FlameThrower),
            HealthBarTemplate = HealthBarTemplate.Create(),
            BulletTemplate = projectiles.Bullet,
            RocketTemplate = projectiles.Rocket,
        });
        BattleSounds.Wire(gameManager, engine.Scenes.Create("Sounds", holder));
        return gameManager;
    }

    private static Wave CreateWave(WaveDesign design, SplinePath[] paths, Transform[] spawns, SceneObject[] arrows, EnemyTemplates enemies)
    {
        if (design.Route < 0 || design.Route >= paths.Length)
            throw new ArgumentOutOfRangeException(nameof(design), $"A wave of {design.Enemy} uses route {design.Route}, but the level has {paths.Length}.");
        return new Wave
        {
            SpawnPoint = spawns[design.Route], path = paths[design.Route], EnemyTemplate = enemies.For(design.Enemy),
            ArrowPoint = arrows[design.Route], Speed = design.Speed, Amount = design.Amount, Interval = design.Interval,
            Health = design.Health, Damage = design.Damage, Award = design.Award,
        };
    }
}
