using System.Numerics;
using Bulwark;
using Merla.Platform.Core;
using Merla.Platform.Maths;
using Merla.Platform.Rendering;

namespace Merla.Game.Scenes.Battle;

/// <summary>The battle's particle effects: explosions, flames, smoke trails and muzzle flashes.</summary>
public static class Effects
{
    /// <summary>Seconds an explosion lives before it removes itself.</summary>
    public const float ExplosionLifetime = 2.5f;

    /// <summary>Seconds a downed plane's flame burns on where it fell.</summary>
    public const float WreckFlameLifetime = 3f;

    /// <summary>A fireball with a smoke cloud; it plays at once and removes itself.</summary>
    public static Template Explosion() => new("Explosion", engine =>
    {
        var root = engine.Scenes.Create("Explosion");
        Emitter(root, "Fire", Vector3.Zero, new Vector3(-90f, 0f, 0f), new ParticleSystem
        {
            Kind = ParticleKind.Explosion, Looping = false, Duration = 0.2f, EmissionRate = 0f, BurstCount = 36,
            StartLifetime = 0.9f, StartSize = 2.2f, StartSpeed = 7f, SpreadAngle = 80f, GravityModifier = -0.15f,
            StartColor = new Color(1f, 0.62f, 0.2f), MaxParticles = 40, Seed = 7,
        });
        Emitter(root, "Smoke", new Vector3(0f, 0.5f, 0f), new Vector3(-90f, 0f, 0f), new ParticleSystem
        {
            Kind = ParticleKind.Smoke, Looping = false, Duration = 0.6f, EmissionRate = 30f, BurstCount = 10,
            StartLifetime = 1.8f, StartSize = 2.6f, StartSpeed = 2.5f, SpreadAngle = 60f, GravityModifier = -0.1f,
            StartColor = new Color(0.22f, 0.2f, 0.19f, 0.8f), MaxParticles = 40, Seed = 8,
        });
        root.AddComponent(new DestroySelf { time = ExplosionLifetime });
        return root;
    });

    /// <summary>A flame jet along the parent's forward axis; it waits to be started.</summary>
    public static ParticleSystem FlameJet(SceneObject parent, Vector3 position, float reach) =>
        Emitter(parent, "Flame", position, Vector3.Zero, new ParticleSystem
        {
            Kind = ParticleKind.Flame, Looping = true, Duration = 1f, EmissionRate = 60f, PlayOnAwake = false,
            StartLifetime = 0.55f, StartSize = 1.1f, StartSpeed = reach / 0.55f, SpreadAngle = 9f, GravityModifier = -0.1f,
            StartColor = new Color(1f, 0.55f, 0.15f), MaxParticles = 48, Seed = 3,
        });

    /// <summary>A fire that rises from the parent (a burning wreck); it waits to be started.</summary>
    public static ParticleSystem Fire(SceneObject parent, Vector3 position) =>
        Emitter(parent, "Flame", position, new Vector3(-90f, 0f, 0f), new ParticleSystem
        {
            Kind = ParticleKind.Flame, Looping = true, Duration = 1f, EmissionRate = 40f, PlayOnAwake = false,
            StartLifetime = 0.8f, StartSize = 1.4f, StartSpeed = 3f, SpreadAngle = 25f, GravityModifier = -0.2f,
            StartColor = new Color(1f, 0.5f, 0.12f), MaxParticles = 40, Seed = 5,
        });

    /// <summary>A smoke trail left behind a moving parent; it starts when its object first runs.</summary>
    public static ParticleSystem SmokeTrail(SceneObject parent, Vector3 position) =>
        Emitter(parent, "Smoke", position, new Vector3(0f, 180f, 0f), new ParticleSystem
        {
            Kind = ParticleKind.Smoke, Looping = true, Duration = 1f, EmissionRate = 40f,
            StartLifetime = 0.9f, StartSize = 0.7f, StartSpeed = 1.5f, SpreadAngle = 15f,
            StartColor = new Color(0.85f, 0.85f, 0.85f, 0.7f), MaxParticles = 40, Seed = 9,
        });

    /// <summary>A short flash along the parent's forward axis, once per start.</summary>
    public static ParticleSystem MuzzleFlash(SceneObject parent, Vector3 position) =>
        Emitter(parent, "MuzzleFlash", position, Vector3.Zero, new ParticleSystem
        {
            Kind = ParticleKind.MuzzleFlash, Looping = false, Duration = 0.1f, EmissionRate = 0f, BurstCount = 6, PlayOnAwake = false,
            StartLifetime = 0.12f, StartSize = 0.9f, StartSpeed = 6f, SpreadAngle = 20f,
            StartColor = new Color(1f, 0.85f, 0.4f), MaxParticles = 8, Seed = 4,
        });

    private static ParticleSystem Emitter(SceneObject parent, string name, Vector3 position, Vector3 rotation, ParticleSystem system)
    {
        var emitter = parent.Engine.Scenes.Create(name, parent);
        emitter.Transform.LocalPosition = position;
        emitter.Transform.LocalRotation = MathX.FromEuler(rotation);
        return emitter.AddComponent(system);
    }
}
