/*
 * Places the scenery that moves or breaks around a battle. Build is the way in: it makes one
 * BattleProps, whose fields hold the materials, unit meshes, sounds and effect templates that the
 * builder methods share. The landing pad is built before the helicopter, since its top centre
 * decides the flight path. After building, the pieces are driven by their components; tags and
 * object names tie them together, such as PropTag, which marks the crates and barrels and is what
 * the sentry fires at.
 */
using System.Numerics;
using Bulwark;
using Merla.Platform.Audio;
using Merla.Platform.Core;
using Merla.Platform.Maths;
using Merla.Platform.Paths;
using Merla.Platform.Physics;
using Merla.Platform.Rendering;

namespace Merla.Game.Scenes.Battle;

/// <summary>
/// The life around the fight: a transport helicopter that flies in and lands beside the base, two
/// jets circling high over the field, a radar and roof fans turning on the base, crates and barrels
/// beside the roads, and a sentry on the bunker roof that shoots them to pieces over the level. None
/// of it is known to the level controller; each piece acts on its own.
/// </summary>
public sealed class BattleProps
{
    /// <summary>
    /// Set on each crate and barrel and listed in the sentry's tagsToFire; without the shared value
    /// the sentry would have no targets.
    /// </summary>
    public const string PropTag = "Prop";
    public const string HelicopterName = "TransportHeli";
    public const string FinishPointName = "TransportFinishPoint";
    public const string LandingPadName = "HeliPist";
    public const string JetPassName = "JetPass";
    public const string JetName = "Jet";
    public const string SentryName = "Sentry";

    private const float HeliSpeed = 9f;
    /// <summary>
    /// Used for both the hover point on the flight path and the finish trigger above the pad, so
    /// the two stay at the same spot.
    /// </summary>
    private const float HoverHeight = 7f;
    private const float HeliRadius = 1.2f;
    /// <summary>
    /// Offsets in the base's own space, turned into world positions by its transform, so they
    /// follow the base when it is moved or rotated.
    /// </summary>
    private static readonly Vector3[] PadSpots = [new(-13f, 0f, 3f), new(13f, 0f, 3f), new(-10f, 0f, -6f), new(10f, 0f, -6f), new(-9f, 0f, 13f), new(9f, 0f, 13f)];
    private const float JetAltitude = 30f;
    private const float JetSpeed = 18f;
    private const float JetScale = 0.7f;
    private const float PropSpacing = 16f;
    private const float PropRoadOffset = 5.2f;
    private const int MaxProps = 12;

    private readonly BattleMaterials _materials;
    private readonly ClipSynth _synth = new();
    /// <summary>
    /// The three meshes measure 1 along each axis, so the scale passed to Part is the size of the
    /// part in its parent's units.
    /// </summary>
    private readonly Mesh _box = Mesh.Box(Vector3.One);
    private readonly Mesh _sphere = Mesh.Sphere(0.5f, 12);
    private readonly Mesh _cylinder = Mesh.Cylinder(0.5f, 1f, 12);
    /// <summary>
    /// Set in the constructor, because a field initialiser cannot refer to the instance method
    /// SparkOf. The sentry's shots and the hits on props share it.
    /// </summary>
    private readonly Template _spark;
    private readonly Template _wreck = Effects.Explosion();

    private BattleProps(BattleMaterials materials)
    {
        _materials = materials;
        _spark = new Template("Spark", SparkOf);
    }

    /// <summary>Builds every prop of the level; the base, roads and HUD must stand already.</summary>
    public static void Build(Engine engine, BattleMaterials materials, LevelDesign design, SplinePath[] paths, TerrainField terrain, UI_Controller hud)
    {
        var props = new BattleProps(materials);
        var root = engine.Scenes.Create("Props");
        // Path i belongs to route i, so the paths must come in the order of design.Routes and not
        // outnumber them. Air routes are dropped, as neither the pad nor the crates need to keep
        // to them or off them.
        var ground = paths.Where((_, i) => !design.Routes[i].IsAirRoute).ToArray();
        // Without an object named "Base" there is no radar, sentry, pad or helicopter; the jets
        // and crates are still built.
        if (engine.Scenes.Find("Base") is { } baseRoot)
        {
            props.BaseGear(baseRoot);
            props.Helicopter(root, props.LandingPad(root, baseRoot, ground, design, terrain));
        }
        props.Jets(root, terrain);
        props.Crates(root, ground, design, terrain);
        // Needs the victory panel already stored in the HUD's controller, which BattleHud.Build
        // does.
        VictoryStars.Add(hud.VictoryPanel);
    }

    /// <summary>
    /// Beside the base, where it is clearest of the roads and pads; spots on the camera's side of the
    /// base are left out while another is free, as the bottom of the screen hides them. Gives the pad's top centre.
    /// </summary>
    private Vector3 LandingPad(SceneObject root, SceneObject baseRoot, SplinePath[] roads, LevelDesign design, TerrainField terrain)
    {
        var spots = PadSpots.Select(baseRoot.Transform.TransformPoint).ToArray();
        // Keeps the spots no more than 2 behind the base in z. For a base that is not rotated, the
        // two spots at -6 drop out and the other four stay. If none passes, the next line chooses
        // from all six.
        var seen = spots.Where(s => s.Z >= baseRoot.Transform.Position.Z - 2f).ToArray();
        var at = (seen.Length > 0 ? seen : spots).MaxBy(s => Clearance(s, roads, design));
        // The spot still carries the height of the base, so it is replaced by the height of the
        // land there.
        at.Y = terrain.HeightAt(at.X, at.Z);
        var pad = root.Engine.Scenes.Create("HeliPad", root);
        pad.Transform.Position = at;
        // The slab is 0.3 high around y = 0.05, so it reaches from -0.1, sunk into the ground, to
        // 0.2. The marks, 0.04 high around 0.22, lie right on top of it.
        Part(pad, "Slab", _cylinder, Surface.Concrete, new(0f, 0.05f, 0f), new(6f, 0.3f, 6f));
        Part(pad, "MarkH", _box, Surface.Signal, new(-0.9f, 0.22f, 0f), new(0.35f, 0.04f, 2.6f));
        Part(pad, "MarkH", _box, Surface.Signal, new(0.9f, 0.22f, 0f), new(0.35f, 0.04f, 2.6f));
        Part(pad, "MarkH", _box, Surface.Signal, new(0f, 0.22f, 0f), new(1.5f, 0.04f, 0.35f));
        // The 0.2 is the slab's upper face; change it with the slab, as the triggers and the
        // helicopter's path are measured from here.
        var top = at + new Vector3(0f, 0.2f, 0f);
        Trigger(root, LandingPadName, top, new Vector3(5f, 1f, 5f));
        Trigger(root, FinishPointName, top + new Vector3(0f, HoverHeight, 0f), new Vector3(2f, 2f, 2f));
        return top;
    }

    /// <summary>
    /// Distance on the ground plane from a point to the nearest tower pad or road; height is
    /// ignored. Tower points are Vector2 with the world's z in Y. With no pads and no roads the
    /// result is infinity.
    /// </summary>
    private static float Clearance(Vector3 point, SplinePath[] roads, LevelDesign design)
    {
        float nearest = float.PositiveInfinity;
        var flat = new Vector2(point.X, point.Z);
        foreach (var pad in design.TowerPoints) nearest = MathF.Min(nearest, Vector2.Distance(pad, flat));
        // Roads are sampled every 3 units instead of solved exactly: a road 10 long is tested at
        // 0, 3, 6 and 9. The result can therefore be slightly larger than the true distance, which
        // is enough for comparing spots.
        foreach (var road in roads)
            for (float d = 0f; d <= road.Length; d += 3f)
            {
                var p = road.PointAt(d);
                nearest = MathF.Min(nearest, Vector2.Distance(new Vector2(p.X, p.Z), flat));
            }
        return nearest;
    }

    /// <summary>The helicopter comes in from the far side of the field, slows over its pad, and sinks onto it.</summary>
    private void Helicopter(SceneObject root, Vector3 pad)
    {
        var path = root.Engine.Scenes.Create("Path Transport", root).AddComponent<SplinePath>();
        // Brings the helicopter in from the pad's own side of the field: a pad at x = 13 gives the
        // x values 53, 35, 19 and 13, one at -13 the same mirrored. x = 0 counts as the positive
        // side.
        float side = pad.X >= 0f ? 1f : -1f;
        var hover = pad + new Vector3(0f, HoverHeight, 0f);
        // The points come down from 26 and 20 to 3 above the hover point, then to the hover point.
        // One more follows 8 further on, so the finish trigger lies before the end of the path and
        // not at it.
        path.Points.AddRange([
            new(pad.X + side * 40f, 26f, pad.Z + 110f),
            new(pad.X + side * 22f, 20f, pad.Z + 50f),
            new(pad.X + side * 6f, hover.Y + 3f, pad.Z + 14f),
            hover,
            hover + new Vector3(0f, 0f, -8f),
        ]);
        var heli = root.Engine.Scenes.Create(HelicopterName, root);
        // Starts at the beginning of the path, so the helicopter does not show at the origin
        // before the follower moves it.
        heli.Transform.Position = path.PointAt(0f);
        heli.AddComponent(new SphereCollider { Radius = HeliRadius, IsTrigger = true });
        heli.AddComponent(new PathFollower { Path = path, Speed = HeliSpeed });
        heli.AddComponent<TransporterHeli>();
        Part(heli, "Cabin", _sphere, Surface.Olive, new(0f, 0f, 0.4f), new(2.2f, 2f, 4.2f));
        Part(heli, "Canopy", _sphere, Surface.Glass, new(0f, 0.25f, 2f), new(1.5f, 1.1f, 1.4f));
        Part(heli, "Boom", _box, Surface.Olive, new(0f, 0.35f, -3.4f), new(0.45f, 0.45f, 4.2f));
        Part(heli, "Fin", _box, Surface.Olive, new(0f, 1f, -5.3f), new(0.12f, 1.3f, 0.8f));
        // One pass for each side. The strut stands at 0.85 of the skid's x, 0.765 against 0.9, a
        // little closer to the cabin.
        foreach (float x in new[] { -0.9f, 0.9f })
        {
            Part(heli, "Skid", _box, Surface.DarkSteel, new(x, -1.55f, 0.3f), new(0.14f, 0.12f, 3.4f));
            Part(heli, "Strut", _box, Surface.DarkSteel, new(x * 0.85f, -1.2f, 0.3f), new(0.1f, 0.7f, 0.1f));
        }
        // The blades are children of the spinner, so turning that one object turns them all. Two
        // long boxes crossing at the middle look like four blades.
        var rotor = Spinner(heli, "Rotor", new(0f, 1.15f, 0.3f), Vector3.UnitY);
        Part(rotor, "Blade", _box, Surface.DarkSteel, Vector3.Zero, new(9f, 0.05f, 0.35f));
        Part(rotor, "Blade", _box, Surface.DarkSteel, Vector3.Zero, new(0.35f, 0.05f, 9f));
        // Turns about the x axis, because the tail rotor faces sideways; its blade is thinnest
        // along x for the same reason.
        var tailRotor = Spinner(heli, "TailRotor", new(0.2f, 1f, -5.5f), Vector3.UnitX);
        Part(tailRotor, "Blade", _box, Surface.DarkSteel, Vector3.Zero, new(0.05f, 1.8f, 0.2f));
    }

    /// <summary>Two jets on one high loop over the field, half a loop apart; each roars as it crosses the far side.</summary>
    private void Jets(SceneObject root, TerrainField terrain)
    {
        var path = root.Engine.Scenes.Create("Path Jets", root).AddComponent<SplinePath>();
        float rx = terrain.Width * 0.42f, rz = terrain.Depth * 0.4f;
        const int Points = 12;
        // Runs to i = 12 inclusive, so the thirteenth point falls on the first and closes the
        // loop. With < the path would stop a twelfth short and a looping jet would jump across the
        // gap.
        for (int i = 0; i <= Points; i++)
        {
            // Angle 0 is the point of greatest x and a quarter turn the point of greatest z, 10 +
            // rz, which is why the trigger below stands at a quarter of the length.
            float angle = MathF.Tau * i / Points;
            path.Points.Add(new Vector3(rx * MathF.Cos(angle), JetAltitude, 10f + rz * MathF.Sin(angle)));
        }
        // Placed on the far side, where no building ray from the camera to a pad crosses the jets' height.
        Trigger(root, JetPassName, path.PointAt(path.Length * 0.25f), new Vector3(10f, 10f, 10f));
        var roar = _synth.NoiseBurst("jet pass", 41, 2.4f, 1.4f, 0.45f);
        for (int j = 0; j < 2; j++)
        {
            var jet = root.Engine.Scenes.Create(JetName, root);
            jet.Transform.LocalScale = new Vector3(JetScale);
            jet.AddComponent(new SphereCollider { Radius = 1.5f, IsTrigger = true });
            // The jets start at 0.05 and 0.55 of the loop, half a loop apart. The trigger at 0.25
            // is thus first reached after a fifth of a lap by one and seven tenths by the other.
            jet.AddComponent(new PathFollower { Path = path, Speed = JetSpeed, EndOfPath = EndOfPath.Loop, Distance = path.Length * (0.5f * j + 0.05f) });
            jet.AddComponent(new AudioSource { Clip = roar });
            jet.AddComponent<JespassSound>();
            // The cylinder mesh stands upright, so the length of 6.5 is its y scale and the turn
            // of 90 degrees about x lays it along the jet's z axis.
            Part(jet, "Fuselage", _cylinder, Surface.Steel, Vector3.Zero, new(0.8f, 6.5f, 0.8f), new(90f, 0f, 0f));
            Part(jet, "Nose", _sphere, Surface.DarkSteel, new(0f, 0f, 3.2f), new(0.8f, 0.8f, 1.4f));
            Part(jet, "Wing", _box, Surface.Steel, new(0f, 0f, -0.4f), new(6f, 0.12f, 1.8f));
            Part(jet, "Tailplane", _box, Surface.Steel, new(0f, 0f, -2.9f), new(2.4f, 0.1f, 0.8f));
            Part(jet, "Fin", _box, Surface.DarkSteel, new(0f, 0.7f, -2.9f), new(0.1f, 1.3f, 0.9f));
        }
    }

    /// <summary>A turning radar and two roof fans on the bunker, and the sentry beside them.</summary>
    private void BaseGear(SceneObject baseRoot)
    {
        Part(baseRoot, "RadarMast", _cylinder, Surface.DarkSteel, new(3f, 5.4f, 9.5f), new(0.3f, 1.6f, 0.3f));
        // The spinner is an empty pivot just above the mast, whose top is at 5.4 + 0.8 = 6.2; the
        // dish and arm hang on it and turn together.
        var radar = Spinner(baseRoot, "Radar", new(3f, 6.4f, 9.5f), Vector3.UnitY);
        Part(radar, "Dish", _box, Surface.Steel, new(0f, 0.5f, 0.3f), new(2.6f, 1.2f, 0.12f), new(-15f, 0f, 0f));
        Part(radar, "Arm", _box, Surface.DarkSteel, new(0f, 0.3f, 0f), new(0.15f, 0.6f, 0.6f));
        foreach (float x in new[] { -1.5f, 1.5f })
        {
            Part(baseRoot, "FanHousing", _cylinder, Surface.DarkSteel, new(x, 4.8f, 9f), new(1.7f, 0.4f, 1.7f));
            // The housing ends at 4.8 + 0.2 = 5, so the blades, 0.05 thick around 5.05, turn just
            // clear of it.
            var fan = Spinner(baseRoot, "Fan", new(x, 5.05f, 9f), Vector3.UnitY);
            Part(fan, "Blade", _box, Surface.Steel, Vector3.Zero, new(1.4f, 0.05f, 0.25f));
            Part(fan, "Blade", _box, Surface.Steel, Vector3.Zero, new(0.25f, 0.05f, 1.4f));
        }
        Sentry(baseRoot);
    }

    private void Sentry(SceneObject baseRoot)
    {
        Part(baseRoot, "SentryBase", _cylinder, Surface.DarkSteel, new(-4f, 4.9f, 4.5f), new(1.2f, 0.6f, 1.2f));
        var head = baseRoot.Engine.Scenes.Create(SentryName, baseRoot);
        // The head's underside, 5.5 - 0.3, meets the top of its base, 4.9 + 0.3, at 5.2; move the
        // two together.
        head.Transform.LocalPosition = new Vector3(-4f, 5.5f, 4.5f);
        Part(head, "Head", _box, Surface.Camo, Vector3.Zero, new(1f, 0.6f, 1.2f));
        Part(head, "Barrel", _cylinder, Surface.DarkSteel, new(0f, 0.05f, 1.1f), new(0.16f, 1.4f, 0.16f), new(90f, 0f, 0f));
        var muzzle = head.Engine.Scenes.Create("Muzzle", head);
        // The barrel ends at 1.1 + 0.7 = 1.8, so the shot effect appears 0.1 in front of it. As a
        // child of the head, the muzzle follows its aim.
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.05f, 1.9f);
        head.AddComponent(new AudioSource());
        head.AddComponent(new PropTurret
        {
            parameters = new TurretParameters { active = true, canFire = true, power = 10f, ShootingDelay = 8f, radius = 70f },
            VFX = new TurretFX { muzzle = muzzle.Transform, shotFX = _spark },
            SFX = new TurretAudio { shotClip = _synth.NoiseBurst("sentry shot", 42, 0.15f, 25f, 0.35f) },
            targeting = new TurretTargeting { aimingSpeed = 120f, aimingDelay = 0.5f, tagsToFire = [PropTag] },
        });
    }

    /// <summary>Crates and barrels in turn beside the ground roads, clear of the pads and the base, where the land is level.</summary>
    private void Crates(SceneObject root, SplinePath[] roads, LevelDesign design, TerrainField terrain)
    {
        var breakClip = _synth.NoiseBurst("crate break", 43, 0.5f, 6f, 0.5f);
        // Counts over all the roads together, so the limit of 12 holds for the level. Earlier
        // roads are served first and may use it up.
        int placed = 0;
        foreach (var road in roads)
            for (float d = PropSpacing * 0.75f; d < road.Length && placed < MaxProps; d += PropSpacing)
            {
                // Turning the tangent by a right angle on the ground plane gives the direction
                // across the road, and normalising makes the offset exactly 5.2. The tangent must
                // not be vertical, or there would be no direction to normalise. The side changes
                // with each prop placed.
                var tangent = road.TangentAt(d);
                var across = Vector3.Normalize(new Vector3(tangent.Z, 0f, -tangent.X)) * (placed % 2 == 0 ? PropRoadOffset : -PropRoadOffset);
                var at = road.PointAt(d) + across;
                var flat = new Vector2(at.X, at.Z);
                // Too near a tower pad or the base: the spot is skipped and placed stays as it is,
                // so the next spot tries the same side and kind, and crates and barrels keep
                // taking turns.
                if (design.TowerPoints.Any(p => Vector2.Distance(p, flat) < 4.5f) || Vector2.Distance(design.Base, flat) < 14f) continue;
                // Props are set at y = 0 below, so land more than 0.25 above or below that would
                // bury them or leave them floating.
                if (MathF.Abs(terrain.HeightAt(at.X, at.Z)) > 0.25f) continue;
                Breakable(root, placed % 2 == 0, new Vector3(at.X, 0f, at.Z), breakClip);
                placed++;
            }
    }

    private void Breakable(SceneObject root, bool crate, Vector3 at, AudioClip breakClip)
    {
        // Doubles as the scale of the unit mesh. Half its height is added to the position, so a
        // crate 1.8 high has its centre at 0.9 and stands on the ground.
        var size = crate ? new Vector3(1.8f) : new Vector3(1.3f, 1.8f, 1.3f);
        var prop = root.Engine.Scenes.Create(crate ? "Crate" : "Barrel", root);
        prop.Tag = PropTag;
        prop.Transform.Position = at + new Vector3(0f, size.Y * 0.5f, 0f);
        prop.Transform.LocalScale = size;
        _materials.Dress(prop, crate ? _box : _cylinder, crate ? Surface.Bark : Surface.Flag);
        prop.AddComponent(new BoxCollider());
        // Kinematic: a unit brushing past at a bend would otherwise shove a free body under the ground slab.
        prop.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        prop.AddComponent(new AudioSource());
        // Ties the prop to its effects: sparks for damage, the explosion template for its end, and
        // the shared break sound. A barrel has less toughness than a crate, 15 against 25.
        prop.AddComponent(new Actor
        {
            parameters = new ActorParameters { toughness = crate ? 25f : 15f, armor = 4f, damageFactor = 1f },
            VFX = new ActorFX { damageFX = _spark, deactivateFX = _wreck },
            SFX = new ActorAudio { destroyClip = breakClip },
        });
    }

    /// <summary>
    /// A single burst: no steady emission and no looping, just 8 particles at once, for which
    /// MaxParticles leaves exactly enough room.
    /// </summary>
    private SceneObject SparkOf(Engine engine)
    {
        var spark = engine.Scenes.Create("Spark");
        spark.AddComponent(new ParticleSystem
        {
            Kind = ParticleKind.MuzzleFlash, Looping = false, Duration = 0.1f, EmissionRate = 0f, BurstCount = 8,
            StartLifetime = 0.2f, StartSize = 0.6f, StartSpeed = 5f, SpreadAngle = 40f,
            StartColor = new Color(1f, 0.85f, 0.4f), MaxParticles = 8, Seed = 44,
        });
        return spark;
    }

    /// <summary>
    /// Makes an empty object that turns about the given axis and returns it, so that callers can
    /// attach the visible parts to it.
    /// </summary>
    private SceneObject Spinner(SceneObject parent, string name, Vector3 position, Vector3 axis)
    {
        var spinner = parent.Engine.Scenes.Create(name, parent);
        spinner.Transform.LocalPosition = position;
        spinner.AddComponent(new RotateAround { axis = axis });
        return spinner;
    }

    /// <summary>
    /// An invisible box volume. The object is not scaled, so the size counts in world units, and
    /// its name is what tells one trigger from another.
    /// </summary>
    private static void Trigger(SceneObject root, string name, Vector3 at, Vector3 size)
    {
        var trigger = root.Engine.Scenes.Create(name, root);
        trigger.Transform.Position = at;
        trigger.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
    }

    /// <summary>
    /// Takes scale before rotation, while BattleMaterials.Part takes rotation before scale. Both
    /// are Vector3, so the compiler would not notice a swap; keep the order in mind when moving
    /// calls between the two.
    /// </summary>
    private void Part(SceneObject parent, string name, Mesh mesh, Surface surface, Vector3 position, Vector3 scale, Vector3 rotation = default) =>
        _materials.Part(parent, name, mesh, surface, position, rotation, scale);
}
