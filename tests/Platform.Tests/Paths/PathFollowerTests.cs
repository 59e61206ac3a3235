/*
 * Moves objects along a straight spline in simulated frames and checks the distance they covered,
 * where they ended up and which way they face. StraightPath and Follower build the scene, the host
 * then advances time by fixed amounts, and the asserts read Distance and Transform. xUnit creates
 * a new instance of the class for each test case, so a changed time scale does not leak into the
 * next one.
 */
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Paths;

namespace Merla.Platform.Tests.Paths;

public class PathFollowerTests
{
    private readonly HeadlessHost _host = new(new EngineOptions { RethrowHookErrors = true });

    private SplinePath StraightPath(float length)
    {
        var path = _host.Engine.Scenes.Create("Path").AddComponent<SplinePath>();
        path.Points.AddRange([Vector3.Zero, new Vector3(0, 0, length / 2), new Vector3(0, 0, length)]);
        return path;
    }

    private PathFollower Follower(SplinePath path, float speed, EndOfPath end = EndOfPath.Stop)
    {
        var o = _host.Engine.Scenes.Create("Enemy");
        return o.AddComponent(new PathFollower { Path = path, Speed = speed, EndOfPath = end });
    }

    /// <summary>
    /// Fifty frames of 0.02 s make one second, so speed 2 at time scale 3 covers 6 units, and scale
    /// 0 freezes the follower.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(3f, 6f)]
    [InlineData(0f, 0f)]
    public void DistanceFollowsGameTime(float timeScale, float expectedDistance)
    {
        var follower = Follower(StraightPath(100), speed: 2f);
        _host.Engine.Time.TimeScale = timeScale;

        _host.Frames(50, 0.02f);

        Assert.Equal(expectedDistance, follower.Distance, 3);
        Assert.Equal(expectedDistance, follower.Transform.Position.Z, 2);
    }

    [Fact]
    public void DisabledFollowerNoLongerMoves()
    {
        var follower = Follower(StraightPath(100), speed: 5f);
        _host.Frames(10, 0.1f);
        var stoppedAt = follower.Transform.Position;

        // Ten frames of 0.1 s at speed 5 reached 5 units; the same span again while disabled must
        // add nothing.
        follower.Enabled = false;
        _host.Frames(10, 0.1f);

        Assert.Equal(5f, follower.Distance, 3);
        Assert.Equal(stoppedAt, follower.Transform.Position);
    }

    [Fact]
    public void StopsAtTheEndOrLoopsAndFacesAlongThePath()
    {
        var path = StraightPath(10);
        var stopper = Follower(path, speed: 4f);
        var looper = Follower(path, speed: 4f, EndOfPath.Loop);
        looper.HeightOffset = 1f;

        // Three seconds at speed 4 make 12 units on a path of 10: the stopper is held at 10, the
        // looper wraps round to 2.
        _host.Frames(30, 0.1f);

        Assert.Equal(10f, stopper.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 10), stopper.Transform.Position);
        Assert.Equal(2f, looper.Distance, 2);
        Assert.Equal(1f, looper.Transform.Position.Y, 4);
        Assert.True(Vector3.Distance(Vector3.UnitZ, looper.Transform.Forward) < 1e-3f);
    }
}
