/*
 * Checks the rotation, angle and stepping helpers of MathX, then the scene transforms and random
 * source that sit beside them. The pure maths tests call MathX directly with angles in degrees,
 * while the hierarchy and axis tests build an Engine and read world placement back through
 * Transform. Together they pin the convention that +Z is forward, +Y is up and a positive yaw
 * turns forward towards +X. Vectors are mostly compared through AssertClose, because rotations
 * leave small rounding errors.
 */
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Maths;

namespace Merla.Platform.Tests.Maths;

public class MathXTests
{
    /// <summary>
    /// The rows cover both directions of travel: 0.5 minus 0.016 gives 0.484, while 0.01 is nearer
    /// than one step and must land on 0 rather than go to -0.006.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(0.5f, 0f, 0.016f, 0.484f)]
    [InlineData(0.01f, 0f, 0.016f, 0f)]
    public void Move_towards_never_passes_the_target(float current, float target, float step, float expected) =>
        Assert.Equal(expected, MathX.MoveTowards(current, target, step), 5);

    [Fact]
    public void Look_rotation_points_forward_along_the_vector_with_up_kept_up()
    {
        var direction = Vector3.Normalize(new Vector3(1, 0.5f, -2));
        var rotation = MathX.LookRotation(direction, Vector3.UnitY);

        AssertClose(direction, Vector3.Transform(Vector3.UnitZ, rotation));
        // The direction climbs by about 12.6 degrees, so the turned up vector keeps a Y of about
        // 0.98; a rolled or flipped result would fall below 0.8.
        Assert.True(Vector3.Transform(Vector3.UnitY, rotation).Y > 0.8f);
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, MathX.LookRotation(Vector3.UnitZ, Vector3.UnitY)));
    }

    [Fact]
    public void Rotate_towards_turns_at_most_the_step_and_stops_at_the_target()
    {
        var from = Quaternion.Identity;
        var to = MathX.FromEuler(0, 90, 0);

        var partial = MathX.RotateTowards(from, to, 30f);
        Assert.Equal(30f, MathX.Angle(from, partial), 2);
        // Exact equality holds only if the target itself is returned once the remaining 60 degrees
        // fit within the step.
        Assert.Equal(to, MathX.RotateTowards(partial, to, 1000f));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 5f, 180f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Compares the rotations by the angle between them, not the three numbers, since different
        // Euler triples can describe the same rotation.
        var back = MathX.FromEuler(MathX.ToEuler(MathX.FromEuler(x, y, z)));
        Assert.True(MathX.Angle(MathX.FromEuler(x, y, z), back) < 0.05f);
    }

    [Fact]
    public void Yaw_of_90_degrees_turns_forward_to_the_right()
    {
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathX.FromEuler(0, 90, 0)));
    }

    [Fact]
    public void Children_follow_their_parent_and_reparenting_can_keep_world_placement()
    {
        var engine = new Engine();
        var parent = engine.Scenes.Create("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.FromEuler(0, 90, 0);
        var child = engine.Scenes.Create("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);

        // The parent's yaw turns the child's local (0, 0, 2) into world (2, 0, 0), which is added
        // to the parent's x of 10.
        AssertClose(new Vector3(12, 0, 0), child.Transform.Position);

        child.SetParent(null, keepWorldPlacement: true);
        AssertClose(new Vector3(12, 0, 0), child.Transform.Position);
        // Without a parent the local position had become (12, 0, 0); reparenting without keeping
        // world placement must leave that local value untouched.
        child.SetParent(parent, keepWorldPlacement: false);
        AssertClose(new Vector3(12, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Rotating_about_local_and_world_axes_differs_when_tilted()
    {
        var engine = new Engine();
        var local = engine.Scenes.Create("local");
        var world = engine.Scenes.Create("world");
        // After this tilt about Z the local X axis points along world Y, so the same 90 degree
        // turn gives different results in the two spaces.
        foreach (var o in new[] { local, world }) o.Transform.Rotation = MathX.FromEuler(0, 0, 90);
        local.Transform.Rotate(Vector3.UnitX, 90f, Space.Self);
        world.Transform.Rotate(Vector3.UnitX, 90f, Space.World);

        Assert.True(MathX.Angle(local.Transform.Rotation, world.Transform.Rotation) > 1f);
    }

    [Fact]
    public void Random_numbers_are_reproducible_and_ints_exclude_the_upper_bound()
    {
        var a = new EngineRandom(7);
        var b = new EngineRandom(7);
        // ToArray fixes the draws once; a lazy query would advance the generator again when it is
        // read a second time below.
        var drawn = Enumerable.Range(0, 1000).Select(_ => a.Range(0, 3)).ToArray();

        Assert.Equal(drawn, Enumerable.Range(0, 1000).Select(_ => b.Range(0, 3)));
        Assert.Equal([0, 1, 2], drawn.Distinct().Order());
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
