/*
 * Checks which contacts the physics world reports while objects move, vanish, return or collide.
 * Create gives an object a collider and a ContactRecorder, and the recorders write into one shared
 * list, so the order of events across objects can be compared. Tests move objects by setting
 * positions, by a path follower or by a rigid body, and run frames in between, because contacts
 * are found while the host advances. Trigger entries appear as "self>other" and solid collisions
 * as "selfxother".
 */
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Paths;
using Merla.Platform.Physics;

namespace Merla.Platform.Tests.Physics;

public class ContactTests
{
    private readonly HeadlessHost _host = new(new EngineOptions { RethrowHookErrors = true });
    private readonly List<string> _events = [];

    private SceneObject Create(string name, Vector3 position, Collider collider)
    {
        var o = _host.Engine.Scenes.Create(name);
        o.Transform.Position = position;
        o.AddComponent(collider);
        o.AddComponent(new ContactRecorder { Events = _events });
        return o;
    }

    [Fact]
    public void TriggerFiresOnceOnBothSidesAndAgainAfterLeavingAndReentering()
    {
        Create("DamagePoint", Vector3.Zero, new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
        var enemy = Create("Enemy", new Vector3(5, 0, 0), new SphereCollider { Radius = 0.5f });

        _host.Frames(3, 0.02f);
        Assert.Empty(_events);

        // The box face lies at x = 1 and the sphere reaches from 0.7 to 1.7, so they overlap; ten
        // frames of staying inside must still give one entry per side.
        enemy.Transform.Position = new Vector3(1.2f, 0, 0);
        _host.Frames(10, 0.02f);
        Assert.Equal(["DamagePoint>Enemy", "Enemy>DamagePoint"], _events);

        enemy.Transform.Position = new Vector3(5, 0, 0);
        _host.Frames(2, 0.02f);
        enemy.Transform.Position = Vector3.Zero;
        _host.Frames(2, 0.02f);
        // Two separate entries, each reported to both sides, make four; leaving adds nothing to
        // the list.
        Assert.Equal(4, _events.Count);
    }

    /// <summary>
    /// The sweep keeps its order from step to step: colliders that pass each other along x, leave and
    /// come back, or are destroyed while others arrive must still meet exactly the ones they touch.
    /// </summary>
    [Fact]
    public void Colliders_passing_each_other_leaving_and_arriving_meet_exactly_the_ones_they_touch()
    {
        // Gates stand at x = 0, 4, 8, 12 and 16. Half a gate plus a runner's radius is 0.8, so
        // with whole-unit steps a runner touches a gate only when it stands exactly on it.
        var gates = Enumerable.Range(0, 5)
            .Select(i => Create($"Gate{i}", new Vector3(i * 4f, 0, 0), new BoxCollider { Size = new Vector3(1, 1, 1), IsTrigger = true }))
            .ToArray();
        var runner = Create("Runner", new Vector3(-10, 0, 0), new SphereCollider { Radius = 0.3f });
        var backRunner = Create("BackRunner", new Vector3(30, 0, 0), new SphereCollider { Radius = 0.3f });
        _host.Frames(2, 0.02f);

        for (int step = 0; step <= 16; step++)
        {
            runner.Transform.Position = new Vector3(step, 0, 0);
            backRunner.Transform.Position = new Vector3(16 - step, 0, 0);
            // BackRunner already met Gate3 at step 4, so it is switched off while nobody touches
            // it and is back before Runner arrives at step 12.
            if (step == 6) gates[3].SetActive(false);
            // BackRunner starts on Gate4 at step 0, so it has its entry; Runner would arrive at
            // step 16, after the gate is gone, and must not report it.
            if (step == 9) _host.Engine.Scenes.Destroy(gates[4]);
            if (step == 11) gates[3].SetActive(true);
            _host.Frame(0.02f);
        }

        Assert.Equal(["Runner>Gate0", "Runner>Gate1", "Runner>Gate2", "Runner>Gate3"], _events.Where(e => e.StartsWith("Runner>")));
        Assert.Equal(["BackRunner>Gate4", "BackRunner>Gate3", "BackRunner>Gate2", "BackRunner>Gate1", "BackRunner>Gate0"], _events.Where(e => e.StartsWith("BackRunner>")));
    }

    [Fact]
    public void DeactivatedObjectLeavesTheTriggerAndReentersWhenActivated()
    {
        Create("Zone", Vector3.Zero, new SphereCollider { Radius = 3f, IsTrigger = true });
        var item = Create("Item", Vector3.Zero, new BoxCollider());

        _host.Frames(2, 0.02f);
        item.SetActive(false);
        _host.Frames(2, 0.02f);
        item.SetActive(true);
        _host.Frames(2, 0.02f);

        // The item never moves, so the second pair of entries can only come from reactivation:
        // going inactive has to end the contact.
        Assert.Equal(["Zone>Item", "Item>Zone", "Zone>Item", "Item>Zone"], _events);
    }

    [Fact]
    public void ObjectCarriedByAPathFollowerEntersATriggerOnItsWay()
    {
        Create("DamagePoint", new Vector3(15, 0, 0), new BoxCollider { IsTrigger = true });
        var pathObject = _host.Engine.Scenes.Create("Path");
        var path = pathObject.AddComponent<SplinePath>();
        path.Points.AddRange([Vector3.Zero, new Vector3(20, 0, 0)]);
        var enemy = Create("Enemy", Vector3.Zero, new SphereCollider { Radius = 0.5f });
        enemy.AddComponent(new PathFollower { Path = path, Speed = 10f });

        _host.Seconds(1f);
        // After one second at speed 10 the enemy stands at x = 10, well short of the zone at 15;
        // the next half second brings it to the zone's centre.
        Assert.Empty(_events);
        _host.Seconds(0.5f);

        Assert.Equal(["DamagePoint>Enemy", "Enemy>DamagePoint"], _events);
    }

    [Fact]
    public void CollisionReportsTheRelativeVelocityToBothSides()
    {
        Create("Wall", new Vector3(0, 0, 0), new BoxCollider { Size = new Vector3(1, 10, 10) });
        var ball = Create("Ball", new Vector3(-3, 0, 0), new SphereCollider { Radius = 0.5f });
        var body = ball.AddComponent(new Rigidbody { UseGravity = false, Velocity = new Vector3(10, 0, 0) });
        var wallSide = _host.Engine.Scenes.Find("Wall")!.GetComponent<ContactRecorder>()!;
        var ballSide = ball.GetComponent<ContactRecorder>()!;

        // Unhindered, the ball would travel 4 units in these 0.4 s, from -3 to 1, and so pass
        // through the wall's centre.
        _host.Frames(20, 0.02f);

        var onBall = Assert.Single(ballSide.Collisions);
        var onWall = Assert.Single(wallSide.Collisions);
        Assert.Equal("Wall", onBall.Collider.Name);
        // Relative velocity is the other side's velocity minus one's own, taken before the impact
        // stops the ball: 0 - 10 for the ball, 10 - 0 for the wall.
        Assert.Equal(new Vector3(-10, 0, 0), onBall.RelativeVelocity);
        Assert.Equal(new Vector3(10, 0, 0), onWall.RelativeVelocity);
        // The solid wall stops the ball instead of letting it pass.
        Assert.True(ball.Transform.Position.X < -0.9f);
        Assert.Equal(0f, body.Velocity.X, 4);
    }

    [Fact]
    public void SolidCollidersWithoutABodyReportNothing()
    {
        // Both shapes sit at the origin and overlap, so silence here comes from the missing rigid
        // body and trigger, not from distance.
        Create("A", Vector3.Zero, new BoxCollider());
        Create("B", Vector3.Zero, new SphereCollider());

        _host.Frames(3, 0.02f);

        Assert.Empty(_events);
    }
}
