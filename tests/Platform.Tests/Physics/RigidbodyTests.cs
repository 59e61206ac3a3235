/*
 * Checks how forces, blasts and gravity change a Rigidbody's velocity. Body creates one without
 * gravity, so any speed comes from what the test applies. Explosion tests read the velocity
 * straight after the call, whereas AddForce and gravity need RunFrame, which splits the frame into
 * fixed steps.
 */
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Physics;

namespace Merla.Platform.Tests.Physics;

public class RigidbodyTests
{
    private static Rigidbody Body(Engine engine, Vector3 position, float mass = 1f)
    {
        var o = engine.Scenes.Create("body");
        o.Transform.Position = position;
        return o.AddComponent(new Rigidbody { Mass = mass, UseGravity = false });
    }

    /// <summary>
    /// Expected speed is force / mass * (1 - distance / radius): at distance 1 that is 20 / 2 * (1
    /// - 1/4) = 7.5, and from the radius outwards it is zero, not negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)] // at the centre itself: full force, straight up
    [InlineData(1f, 7.5f)]
    [InlineData(2f, 5f)]
    [InlineData(3.9f, 0.25f)]
    [InlineData(4f, 0f)]
    [InlineData(9f, 0f)]
    public void ExplosionImpulseFallsOffLinearlyToZeroAtTheRadius(float distance, float expectedSpeed)
    {
        var engine = new Engine();
        var body = Body(engine, new Vector3(distance, 0, 0), mass: 2f);

        body.AddExplosionForce(20f, Vector3.Zero, 4f);

        Assert.Equal(expectedSpeed, body.Velocity.Length(), 4);
        if (expectedSpeed > 0f && distance > 0f) Assert.True(body.Velocity.X > 0f, "pushed away from the centre");
    }

    [Fact]
    public void BlastOnTheSurfaceOfABodyPushesWithFullForce()
    {
        var engine = new Engine();
        var body = Body(engine, Vector3.Zero);
        body.SceneObject.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });

        // The blast is 1 unit from the body's centre, outside its radius of 0.25, but lies on the
        // box's face; distance therefore has to be measured to the collider's surface.
        body.AddExplosionForce(4f, new Vector3(-1, 0, 0), 0.25f);

        Assert.Equal(new Vector3(4, 0, 0), body.Velocity);
    }

    [Fact]
    public void GravityAndForcesAreIntegratedInFixedSteps()
    {
        var engine = new Engine();
        var falling = Body(engine, Vector3.Zero);
        falling.UseGravity = true;
        var pushed = Body(engine, Vector3.Zero, mass: 2f);
        var kinematic = Body(engine, Vector3.Zero);
        kinematic.IsKinematic = true;
        kinematic.UseGravity = true;

        pushed.AddForce(new Vector3(100, 0, 0));
        // A frame of 0.1 s holds five steps of 0.02 s; gravity acts in all of them.
        engine.RunFrame(0.1f);

        Assert.Equal(-9.81f * 0.1f, falling.Velocity.Y, 3);
        // A force acts for one step only: 100 / 2 * 0.02 s.
        Assert.Equal(1f, pushed.Velocity.X, 4);
        Assert.Equal(Vector3.Zero, kinematic.Transform.Position);
        Assert.True(falling.Transform.Position.Y < 0f);
    }

    [Fact]
    public void BadValuesAreRefused()
    {
        var body = Body(new Engine(), Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.AddExplosionForce(1f, Vector3.Zero, 0f));
        // A refused value must leave the previous mass in place.
        Assert.Equal(1f, body.Mass);
    }
}
