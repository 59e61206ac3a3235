using System.Numerics;
using Bulwark;
using Merla.Platform.Core;
using Merla.Platform.Paths;
using Merla.Platform.Physics;
using Merla.Platform.Rendering;

namespace Merla.Game.Scenes.Battle;

/// <summary>
/// The jeep, tank and plane. Each faces +Z with its origin where it touches its path, carries a box
/// collider that meets the base's trigger volume, a path follower that stops at the end of the path,
/// and the explosion it leaves behind. The plane also carries its tag and the flame it burns with.
/// </summary>
public sealed class EnemyTemplates
{
    public const string PlaneTag = "Plane";

    /// <summary>The models are drawn this much larger than their parts are measured, to read well from the camera's height.</summary>
    public const float ModelScale = 1.3f;

    // Where the jeep's wheels sit (x, z), made once rather than with every jeep.
    private static readonly (float X, float Z)[] JeepWheels = [(-1.05f, 1.2f), (1.05f, 1.2f), (-1.05f, -1.2f), (1.05f, -1.2f)];

    private readonly BattleMaterials _materials;
    private readonly Template _explosion = Effects.Explosion();
    private readonly Mesh _wheel = Mesh.Cylinder(0.45f, 0.35f, 16);
    private readonly Mesh _unitBox = Mesh.Box(Vector3.One);
    private readonly Mesh _turret = Mesh.Cylinder(1f, 0.7f, 20);
    private readonly Mesh _barrel = Mesh.Cylinder(0.13f, 2.8f, 10);
    private readonly Mesh _fuselage = Mesh.Cylinder(0.45f, 5f, 16);
    private readonly Mesh _nose = Mesh.Cone(0.45f, 1.1f, 16);
    private readonly Mesh _cockpit = Mesh.Sphere(0.42f, 12);

    public EnemyTemplates(BattleMaterials materials)
    {
        _materials = materials;
        Jeep = new Template("Jeep", BuildJeep);
        Tank = new Template("Tank", BuildTank);
        Plane = new Template("Plane", BuildPlane);
    }

    public Template Jeep { get; }

    public Template Tank { get; }

    public Template Plane { get; }

    public Template For(EnemyType type) => type switch
    {
        EnemyType.Jeep => Jeep,
        EnemyType.Tank => Tank,
        EnemyType.Plane => Plane,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No template for this kind of enemy."),
    };

    private SceneObject BuildJeep(Engine engine)
    {
        var (root, jeep) = Root(engine, "Jeep", EnemyType.Jeep, new Vector3(0f, 0.9f, 0f), new Vector3(2.2f, 1.8f, 3.8f));
        Box(jeep, "Chassis", Surface.Khaki, new(0f, 0.8f, 0f), new(2f, 0.6f, 3.6f));
        Box(jeep, "Hood", Surface.Khaki, new(0f, 1.2f, 1f), new(1.9f, 0.3f, 1.4f));
        Box(jeep, "Windshield", Surface.Glass, new(0f, 1.5f, 0.3f), new(1.8f, 0.55f, 0.08f));
        Box(jeep, "Seats", Surface.Olive, new(0f, 1.25f, -0.7f), new(1.7f, 0.45f, 1.2f));
        Box(jeep, "Gun", Surface.DarkSteel, new(0f, 1.9f, -0.6f), new(0.18f, 0.18f, 1.5f));
        Box(jeep, "GunMount", Surface.DarkSteel, new(0f, 1.6f, -0.9f), new(0.2f, 0.5f, 0.2f));
        foreach (var (x, z) in JeepWheels)
            _materials.Part(jeep, "Wheel", _wheel, Surface.Tyre, new(x, 0.45f, z), new(0f, 0f, 90f));
        return root;
    }

    private SceneObject BuildTank(Engine engine)
    {
        var (root, tank) = Root(engine, "Tank", EnemyType.Tank, new Vector3(0f, 1.1f, 0f), new Vector3(3.4f, 2.2f, 4.8f));
        Box(tank, "Hull", Surface.Camo, new(0f, 0.95f, 0f), new(2.6f, 0.8f, 4.4f));
        Box(tank, "Glacis", Surface.Camo, new(0f, 1.1f, 2.1f), new(2.4f, 0.4f, 0.6f));
        Box(tank, "TrackLeft", Surface.Tyre, new(-1.5f, 0.5f, 0f), new(0.7f, 0.9f, 4.6f));
        Box(tank, "TrackRight", Surface.Tyre, new(1.5f, 0.5f, 0f), new(0.7f, 0.9f, 4.6f));
        var turret = _materials.Part(tank, "Turret", _turret, Surface.Olive, new(0f, 1.7f, -0.2f));
        Box(turret, "Hatch", Surface.DarkSteel, new(0.3f, 0.4f, -0.2f), new(0.5f, 0.15f, 0.5f));
        _materials.Part(turret, "GunBarrel", _barrel, Surface.DarkSteel, new(0f, 0.05f, 2f), new(90f, 0f, 0f));
        return root;
    }

    private SceneObject BuildPlane(Engine engine)
    {
        var (root, plane) = Root(engine, "Plane", EnemyType.Plane, Vector3.Zero, new Vector3(7f, 1.6f, 6f));
        root.Tag = PlaneTag;
        _materials.Part(plane, "Fuselage", _fuselage, Surface.Steel, Vector3.Zero, new(90f, 0f, 0f));
        _materials.Part(plane, "Nose", _nose, Surface.DarkSteel, new(0f, 0f, 3f), new(90f, 0f, 0f));
        _materials.Part(plane, "Cockpit", _cockpit, Surface.Glass, new(0f, 0.35f, 1.3f), scale: new(1f, 0.8f, 2f));
        Box(plane, "Wings", Surface.Steel, new(0f, -0.05f, 0.3f), new(7f, 0.15f, 1.6f));
        Box(plane, "Roundels", Surface.Flag, new(0f, 0.04f, 0.3f), new(5.6f, 0.02f, 0.5f));
        Box(plane, "Tailplane", Surface.Steel, new(0f, 0.1f, -2.2f), new(2.6f, 0.1f, 0.8f));
        Box(plane, "Fin", Surface.DarkSteel, new(0f, 0.65f, -2.2f), new(0.12f, 1.2f, 1f));
        var flame = Effects.Fire(plane, new Vector3(0f, 0.4f, -0.6f));
        // The flame is armed only once it is left burning where the plane went down.
        flame.SceneObject.AddComponent(new DestroySelf { time = Effects.WreckFlameLifetime, Enabled = false });
        root.GetComponent<Enemy>()!.planeFlame = flame.SceneObject;
        return root;
    }

    /// <summary>The enemy's own object, and the enlarged model its parts are built in.</summary>
    private (SceneObject Root, SceneObject Model) Root(Engine engine, string name, EnemyType type, Vector3 colliderCenter, Vector3 colliderSize)
    {
        var root = engine.Scenes.Create(name);
        root.AddComponent(new Enemy { enemyType = type, explode = _explosion });
        root.AddComponent(new PathFollower { EndOfPath = EndOfPath.Stop });
        root.AddComponent(new BoxCollider { Center = colliderCenter * ModelScale, Size = colliderSize * ModelScale });
        var model = engine.Scenes.Create("Model", root);
        model.Transform.LocalScale = new Vector3(ModelScale);
        return (root, model);
    }

    private void Box(SceneObject parent, string name, Surface surface, Vector3 position, Vector3 size) =>
        _materials.Part(parent, name, _unitBox, surface, position, scale: size);
}
