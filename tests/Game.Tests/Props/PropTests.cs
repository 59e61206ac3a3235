/*
 * Runs the game's props in a headless engine and checks them by simulated time: a transport
 * helicopter, a breakable crate, flying stars, a spinner and a fly-by sound. Each test builds its
 * objects through Scenes, advances the host by frames or seconds, then reads transforms, flags or
 * log messages. Distances, speeds and waiting times are chosen together, so changing one of them
 * can move an event past the moment at which it is asserted.
 */
using System.Numerics;
using Bulwark;
using Merla.Platform.Audio;
using Merla.Platform.Core;
using Merla.Platform.Maths;
using Merla.Platform.Paths;
using Merla.Platform.Physics;
using Merla.Platform.Rendering;

namespace Merla.Game.Tests.Props;

public sealed class PropTests
{
    private readonly HeadlessHost _host = new(new EngineOptions { RethrowHookErrors = true, LogLevel = LogLevel.Debug });
    private readonly MemoryLogProvider _log = new();

    public PropTests() => _host.Engine.Logging.AddProvider(_log);

    private SceneManager Scenes => _host.Engine.Scenes;

    /// <summary>
    /// The box is 4 by 1 by 4 around its position, so a trigger at height 10 spans 9.5 to 10.5 and
    /// reaches 2 units to either side along the flight path.
    /// </summary>
    private SceneObject TriggerBox(string name, Vector3 at)
    {
        var box = Scenes.Create(name);
        box.Transform.Position = at;
        box.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4, 1, 4) });
        return box;
    }

    /// <summary>
    /// The path runs level at height 10 from z -20 to z 20. At speed 10 the helicopter passes z 0
    /// after about 2 seconds, and its sphere of radius 0.5 touches a trigger half a unit before its
    /// centre gets there.
    /// </summary>
    private (TransporterHeli Heli, PathFollower Follower) Helicopter()
    {
        var path = Scenes.Create("HeliPath").AddComponent(new SplinePath());
        path.Points.AddRange([new(0, 10, -20), new(0, 10, 0), new(0, 10, 20)]);
        var heli = Scenes.Create("Transport");
        heli.AddComponent(new SphereCollider { Radius = 0.5f });
        heli.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var follower = heli.AddComponent(new PathFollower { Path = path, Speed = 10f });
        return (heli.AddComponent<TransporterHeli>(), follower);
    }

    [Fact]
    public void The_helicopter_stops_at_the_finish_point_sinks_and_lands_once()
    {
        TriggerBox("TransportFinishPoint", new Vector3(0, 10, 0));
        // The pad's top is at 9 and the sphere's underside flies at 9.5, so the pad is out of
        // reach until the helicopter has sunk about half a unit.
        TriggerBox("HeliPist", new Vector3(0, 8.5f, -2f));
        // This box carries the finish point's tag but not its name, and it lies earlier on the
        // path. Flying through it must not stop the helicopter, which shows that the name decides.
        TriggerBox("Hangar", new Vector3(0, 10, -10)).Tag = "TransportFinishPoint";
        var (heli, follower) = Helicopter();

        // The finish box begins at z -2, so contact comes near z -2.5 after roughly 1.75 seconds,
        // which leaves time for the descent to begin.
        _host.Seconds(2.5f);
        Assert.True(heli.Arrived);
        Assert.False(follower.Enabled);
        float stoppedAt = heli.Transform.Position.Y;
        Assert.True(stoppedAt < 10f);

        _host.Seconds(4f);
        Assert.True(heli.Landed);
        float landedAt = heli.Transform.Position.Y;
        _host.Seconds(2f);

        Assert.Equal(landedAt, heli.Transform.Position.Y);
        Assert.Equal(1, _log.Messages.Count(m => m == "Finished"));
        Assert.Equal(1, _log.Messages.Count(m => m == "Landed"));
        // A helicopter still at yaw 0 would be exactly 90 degrees away, so a smaller angle proves
        // that it has started to turn.
        Assert.True(MathX.Angle(heli.Transform.Rotation, MathX.FromEuler(0, 90, 0)) < 90f);
    }

    [Fact]
    public void Touching_the_pad_first_lands_without_a_descent()
    {
        // The pad is met near z -7.5 and the finish point near z 2.5, both within the 3 seconds
        // simulated. Arrived must therefore still be set after the landing, while the height stays
        // at 10.
        TriggerBox("HeliPist", new Vector3(0, 10, -5));
        TriggerBox("TransportFinishPoint", new Vector3(0, 10, 5));
        var (heli, _) = Helicopter();

        _host.Seconds(3f);

        Assert.True(heli.Landed);
        Assert.True(heli.Arrived);
        Assert.Equal(10f, heli.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Builds a unit cube at the origin without gravity, so that only a hit can move it. The
    /// actor's parameters and sounds are set before the first frame runs.
    /// </summary>
    private Actor Crate(float toughness, float armor, out Rigidbody body)
    {
        var crate = Scenes.Create("Crate");
        crate.AddComponent(new MeshRenderer { Mesh = Mesh.Box(Vector3.One) });
        crate.AddComponent(new BoxCollider { Size = Vector3.One });
        body = crate.AddComponent(new Rigidbody { UseGravity = false });
        crate.AddComponent<AudioSource>();
        var actor = crate.AddComponent<Actor>();
        actor.parameters = new ActorParameters { toughness = toughness, armor = armor, damageFactor = 2f };
        actor.SFX = new ActorAudio { destroyClip = new ClipSynth(8000).Click("break", 1) };
        return actor;
    }

    [Fact]
    public void A_hit_equal_to_the_toughness_is_survived_and_the_next_larger_one_breaks_the_prop()
    {
        var actor = Crate(toughness: 10f, armor: 100f, out var body);
        _host.Frame();

        // Toughness falls from 10 to exactly 0, which still counts as alive. The hit point lies on
        // the -X face, so the push goes toward +X.
        actor.ReceiveDamage(10f, actor.Transform.Position + new Vector3(-0.5f, 0, 0));
        Assert.Equal(0f, actor.parameters.toughness);
        Assert.True(body.Velocity.X > 0f);
        Assert.True(actor.GetComponent<MeshRenderer>()!.Enabled);

        actor.ReceiveDamage(0.01f, actor.Transform.Position);
        Assert.False(actor.GetComponent<Collider>()!.Enabled);
        Assert.False(actor.GetComponent<MeshRenderer>()!.Enabled);
        // Collider and renderer go off at once, but the object itself lives on for about 2
        // seconds, bracketed here by checks at 1.9 and 2.1.
        _host.Seconds(1.9f);
        Assert.False(actor.SceneObject.IsDestroyed);
        _host.Seconds(0.2f);
        Assert.True(actor.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Speed 5 against armour 5 does nothing, while 5.5 exceeds it and takes the full speed, not
    /// the excess: 20 - 5.5 = 14.5.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 20f)]
    [InlineData(5.5f, 5f, 14.5f)]
    public void Only_collisions_faster_than_the_armour_do_damage_equal_to_their_speed(float speed, float armor, float toughnessLeft)
    {
        var actor = Crate(toughness: 20f, armor: armor, out _);
        var wall = Scenes.Create("Wall");
        wall.Transform.Position = new Vector3(2f, 0, 0);
        wall.AddComponent(new BoxCollider { Size = Vector3.One });
        var ball = Scenes.Create("Ball");
        ball.Transform.Position = new Vector3(-2f, 0, 0);
        ball.AddComponent(new SphereCollider { Radius = 0.4f });
        ball.AddComponent(new Rigidbody { UseGravity = false, Velocity = new Vector3(speed, 0, 0) });

        // The ball has a gap of 1.1 units to close, which takes about 0.2 seconds at these speeds.
        _host.Seconds(0.6f);

        Assert.Equal(toughnessLeft, actor.parameters.toughness, 2);
        _ = wall;
    }

    [Fact]
    public void A_star_with_speed_zero_never_moves_grows_or_turns_and_still_fades()
    {
        var goal = Scenes.Create("Goal");
        goal.Transform.Position = new Vector3(5, 5, 0);
        var star = Scenes.Create("Star").AddComponent(new MoveStar { pos2 = goal, speed = 0f });
        star.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);

        // The fade is bracketed between 1.1 and 1.3 seconds, and it runs on time alone, since this
        // star covers no distance.
        _host.Seconds(1.1f);
        Assert.False(star.Faded);
        _host.Seconds(0.2f);

        Assert.True(star.Faded);
        Assert.Equal(Vector3.Zero, star.Transform.Position);
        Assert.Equal(new Vector3(0.2f, 0.2f, 0.2f), star.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, star.Transform.Rotation);
    }

    [Fact]
    public void A_star_flies_grows_and_then_freezes()
    {
        var goal = Scenes.Create("Goal");
        // The goal is too far away to be reached, so it is elapsed time and not arrival that ends
        // the flight.
        goal.Transform.Position = new Vector3(100, 0, 0);
        var star = Scenes.Create("Star").AddComponent(new MoveStar { pos2 = goal, speed = 10f });
        _host.Seconds(1.3f);
        var frozen = star.Transform.Position;
        _host.Seconds(1f);

        Assert.Equal(frozen, star.Transform.Position);
        Assert.InRange(frozen.X, 23.5f, 24.5f); // 20 units per second for 1.2 s
    }

    [Fact]
    public void A_spinner_turns_once_per_second_about_its_local_axis()
    {
        var fan = Scenes.Create("Fan").AddComponent(new RotateAround { axis = Vector3.UnitY });
        _host.Seconds(0.25f);
        // A quarter of a second gives a 90 degree turn, which brings forward onto +X; the
        // tolerance allows about one degree of error.
        Assert.True(Vector3.Distance(Vector3.UnitX, fan.Transform.Forward) < 0.02f);
    }

    [Fact]
    public void Only_objects_named_JetPass_play_the_fly_by_sound()
    {
        var listener = Scenes.Create("FlyBy");
        listener.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) });
        var source = listener.AddComponent(new AudioSource { Clip = new ClipSynth(8000).Tone("jet", 440f, 5f) });
        listener.AddComponent<JespassSound>();
        var impostor = Scenes.Create("Jet");
        // The tag matches but the name does not, so this first entry must stay silent.
        impostor.Tag = "JetPass";
        impostor.Transform.Position = new Vector3(0, 0, 5);
        impostor.AddComponent(new SphereCollider { Radius = 0.5f });
        impostor.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        _host.Frame();
        impostor.Transform.Position = Vector3.Zero;
        _host.Seconds(0.1f);
        Assert.False(source.IsPlaying);

        impostor.Name = "JetPass";
        // Moved out and given time there, so that the return to the origin counts as a new entry
        // into the trigger.
        impostor.Transform.Position = new Vector3(0, 0, 5);
        _host.Seconds(0.1f);
        impostor.Transform.Position = Vector3.Zero;
        _host.Seconds(0.1f);
        Assert.True(source.IsPlaying);
    }
}
