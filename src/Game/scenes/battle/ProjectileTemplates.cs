/*
 * Assembles the two projectiles from meshes made once per instance and shared by all it builds.
 * The constructor only hands the build methods to the templates, since assembly needs an engine.
 * Each root carries the component that holds its speed.
 */
using System.Numerics;
using Bulwark;
using Merla.Platform.Core;
using Merla.Platform.Rendering;

namespace Merla.Game.Scenes.Battle;

/// <summary>The pooled bullet and rocket, both flying along their own +Z.</summary>
public sealed class ProjectileTemplates
{
    public const int BulletSpeed = 80;
    public const int RocketSpeed = 50;

    private readonly BattleMaterials _materials;
    private readonly Mesh _tracer = Mesh.Box(new Vector3(0.16f, 0.16f, 1.1f), "Tracer");
    private readonly Mesh _tube = Mesh.Cylinder(0.16f, 1.3f, 10);
    private readonly Mesh _tip = Mesh.Cone(0.16f, 0.4f, 10);
    private readonly Mesh _fin = Mesh.Box(new Vector3(0.6f, 0.05f, 0.3f), "Fin");

    public ProjectileTemplates(BattleMaterials materials)
    {
        _materials = materials;
        Bullet = new Template("Bullet", BuildBullet);
        Rocket = new Template("Rocket", BuildRocket);
    }

    public Template Bullet { get; }

    public Template Rocket { get; }

    private SceneObject BuildBullet(Engine engine)
    {
        var bullet = engine.Scenes.Create("Bullet");
        bullet.AddComponent(new Bullet { BulletSpeed = BulletSpeed });
        _materials.Part(bullet, "Tracer", _tracer, Surface.Tracer, Vector3.Zero);
        return bullet;
    }

    private SceneObject BuildRocket(Engine engine)
    {
        var rocket = engine.Scenes.Create("Rocket");
        var body = engine.Scenes.Create("Body", rocket);
        // The quarter turn about X lays the upright cylinder along Z, so the tube spans -0.65 to
        // 0.65.
        _materials.Part(body, "Tube", _tube, Surface.Steel, Vector3.Zero, new(90f, 0f, 0f));
        // Half the tube plus half the cone, 0.65 + 0.2, gives 0.85, so the cone's base meets the
        // tube's front.
        _materials.Part(body, "Tip", _tip, Surface.Signal, new(0f, 0f, 0.85f), new(90f, 0f, 0f));
        _materials.Part(body, "Fins", _fin, Surface.DarkSteel, new(0f, 0f, -0.5f));
        // The same plate turned about Z crosses the first, making four fins.
        _materials.Part(body, "Fins", _fin, Surface.DarkSteel, new(0f, 0f, -0.5f), new(0f, 0f, 90f));
        // Parented to the rocket, not to Body, so changes to Body leave the smoke alone.
        var smoke = Effects.SmokeTrail(rocket, new Vector3(0f, 0f, -0.8f));
        rocket.AddComponent(new Rocket { RocketSpeed = RocketSpeed, Body = body, Smoke = smoke });
        return rocket;
    }
}
