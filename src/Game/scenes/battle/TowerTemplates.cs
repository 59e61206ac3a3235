using System.Numerics;
using Bulwark;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using TowerType = Bulwark.TowerBase.TowerType;

namespace Merla.Game.Scenes.Battle;

/// <summary>
/// The light gun, rocket launcher and flame thrower. A tower's origin is the foot of its base; the
/// body turns about the vertical, the head (a child of the body) aims, and the gun points sit at the
/// muzzles on the head. The range indicator is a flat disc of unit diameter with a rim, hidden until
/// the tower is selected; its x scale is the range.
/// </summary>
public sealed class TowerTemplates
{
    private const int RimSegments = 32;

    /// <summary>
    /// The tower's model is drawn this much larger than its parts are measured, to read well from the
    /// camera's height; the range disc is not, since its own scale is the range.
    /// </summary>
    public const float ModelScale = 1.3f;

    private readonly BattleMaterials _materials;
    private readonly Mesh _unitBox = Mesh.Box(Vector3.One);
    private readonly Mesh _base = Mesh.Cylinder(1.5f, 0.5f, 24);
    private readonly Mesh _housing = Mesh.Cylinder(1.1f, 1f, 20);
    private readonly Mesh _gunBarrel = Mesh.Cylinder(0.08f, 1.9f, 8);
    private readonly Mesh _launchTube = Mesh.Cylinder(0.2f, 1.7f, 12);
    private readonly Mesh _fuelTank = Mesh.Cylinder(0.35f, 1.3f, 12);
    private readonly Mesh _burner = Mesh.Sphere(0.7f, 16);
    private readonly Mesh _nozzle = Mesh.Cylinder(0.16f, 1.6f, 10);
    private readonly Mesh _disc = Mesh.Cylinder(0.5f, 0.03f, 48, "RangeDisc");
    private readonly Mesh _rim = Mesh.Box(new Vector3(0.1f, 0.08f, 0.015f), "RangeRim");

    public TowerTemplates(BattleMaterials materials) => _materials = materials;

    /// <summary>Balanced so that a well-placed mix of kinds holds the levels and a thin defence does not.</summary>
    public static TowerStats StatsOf(TowerType type) => type switch
    {
        TowerType.LightGun => new("Light Gun", 50, 45, [32, 36, 40], [5, 8, 12], 720f),
        TowerType.RocketLauncher => new("Rocket Launcher", 80, 60, [40, 46, 52], [40, 60, 90]),
        TowerType.FlameThrower => new("Flame Thrower", 70, 55, [22, 26, 30], [40, 60, 85]),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No such tower kind."),
    };

    /// <summary>A tower the player builds, selects, upgrades and sells.</summary>
    public Template For(TowerType type) => new(NameOf(type), engine => Build<Tower>(engine, type));

    /// <summary>A tower that stands from the start; its level controller is wired after cloning.</summary>
    public Template Preplaced(TowerType type) => new(NameOf(type), engine => Build<Tower2>(engine, type));

    public static string NameOf(TowerType type) => type switch
    {
        TowerType.LightGun => "LightGun",
        TowerType.RocketLauncher => "RocketLauncher",
        _ => "FlameThrower",
    };

    private SceneObject Build<T>(Engine engine, TowerType type) where T : TowerBase, new()
    {
        var stats = StatsOf(type);
        var root = engine.Scenes.Create(NameOf(type));
        _materials.Part(root, "Base", _base, Surface.DarkSteel, new Vector3(0f, 0.25f * ModelScale, 0f), scale: new Vector3(ModelScale));
        var body = engine.Scenes.Create("Body", root);
        body.Transform.LocalPosition = new(0f, 0.5f * ModelScale, 0f);
        body.Transform.LocalScale = new Vector3(ModelScale);
        _materials.Part(body, "Housing", _housing, type == TowerType.FlameThrower ? Surface.Signal : Surface.Olive, new(0f, 0.5f, 0f));
        var head = engine.Scenes.Create("Head", body);
        head.Transform.LocalPosition = new(0f, 1.45f, 0f);
        var tower = new T
        {
            towerType = type, Cost = stats.Cost, UpgradeCost = stats.UpgradeCost, Range = stats.Range, Damage = stats.Damage,
            TowerName = stats.TowerName, barrelRotationSpeed = stats.BarrelRotationSpeed, Body = body, Head = head,
            DetectCircle = RangeIndicator(root).Transform,
        };
        switch (type)
        {
            case TowerType.LightGun: ArmLightGun(tower, head); break;
            case TowerType.RocketLauncher: ArmRocketLauncher(tower, head); break;
            default: ArmFlameThrower(tower, body, head, stats.Range[0] * 0.5f); break;
        }
        root.AddComponent(tower);
        return root;
    }

    private void ArmLightGun(TowerBase tower, SceneObject head)
    {
        Box(head, "Casing", Surface.Olive, Vector3.Zero, new(1.2f, 0.8f, 1.4f));
        Box(head, "Ammo", Surface.Brass, new(0.8f, -0.1f, -0.2f), new(0.4f, 0.5f, 0.8f));
        var barrel = head.Engine.Scenes.Create("Barrel", head);
        barrel.Transform.LocalPosition = new(0f, 0f, 0.7f);
        for (int i = 0; i < 6; i++)
        {
            float angle = i * MathF.Tau / 6f;
            _materials.Part(barrel, "Tube", _gunBarrel, Surface.DarkSteel, new(MathF.Cos(angle) * 0.22f, MathF.Sin(angle) * 0.22f, 0.95f), new(90f, 0f, 0f));
        }
        tower.Barrel = barrel;
        tower.GunPoint1 = Point(head, "GunPoint1", new(-0.2f, 0f, 2.7f));
        tower.GunPoint2 = Point(head, "GunPoint2", new(0.2f, 0f, 2.7f));
        tower.muzzleEffect = Effects.MuzzleFlash(head, new(0f, 0f, 2.75f));
    }

    private void ArmRocketLauncher(TowerBase tower, SceneObject head)
    {
        Box(head, "Frame", Surface.DarkSteel, Vector3.Zero, new(1f, 0.6f, 1f));
        foreach (var (name, x) in new[] { ("PodLeft", -0.9f), ("PodRight", 0.9f) })
        {
            Box(head, name, Surface.Olive, new(x, 0f, 0.1f), new(0.8f, 0.9f, 1.6f));
            _materials.Part(head, "Tube", _launchTube, Surface.Steel, new(x, 0.15f, 0.25f), new(90f, 0f, 0f));
        }
        tower.GunPoint1 = Point(head, "GunPoint1", new(-0.9f, 0.15f, 1.2f));
        tower.GunPoint2 = Point(head, "GunPoint2", new(0.9f, 0.15f, 1.2f));
    }

    private void ArmFlameThrower(TowerBase tower, SceneObject body, SceneObject head, float reach)
    {
        _materials.Part(body, "TankLeft", _fuelTank, Surface.Signal, new(-0.55f, 1.6f, -0.7f));
        _materials.Part(body, "TankRight", _fuelTank, Surface.Signal, new(0.55f, 1.6f, -0.7f));
        _materials.Part(head, "Burner", _burner, Surface.DarkSteel, Vector3.Zero);
        _materials.Part(head, "Nozzle", _nozzle, Surface.Steel, new(0f, 0f, 1.2f), new(90f, 0f, 0f));
        tower.flameEffect = Effects.FlameJet(head, new(0f, 0f, 2f), reach);
    }

    /// <summary>A disc of unit diameter with a rim of short segments, so it scales with the range.</summary>
    private SceneObject RangeIndicator(SceneObject root)
    {
        var circle = _materials.Part(root, "DetectCircle", _disc, Surface.Range, new(0f, 0.08f, 0f));
        for (int i = 0; i < RimSegments; i++)
        {
            float angle = i * 360f / RimSegments;
            float radians = angle * MathF.PI / 180f;
            _materials.Part(circle, "Rim", _rim, Surface.Signal, new(MathF.Sin(radians) * 0.5f, 0.03f, MathF.Cos(radians) * 0.5f), new(0f, angle, 0f));
        }
        circle.AddComponent<RangeDisc>();
        circle.SetActive(false);
        return circle;
    }

    private static Transform Point(SceneObject parent, string name, Vector3 position)
    {
        var point = parent.Engine.Scenes.Create(name, parent);
        point.Transform.LocalPosition = position;
        return point.Transform;
    }

    private void Box(SceneObject parent, string name, Surface surface, Vector3 position, Vector3 size) =>
        _materials.Part(parent, name, _unitBox, surface, position, scale: size);
}
