/*
 * Checks that WorldBounds stays correct when something it depends on changes after it was first
 * read. The theory builds a box under a parent, reads its bounds, applies one change chosen by the
 * enum and compares the new centre and size. A second test does the same for a sphere, whose box
 * depends on radius and centre.
 */
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Physics;

namespace Merla.Platform.Tests.Physics;

/// <summary>A collider keeps its world box between changes; every kind of change must reach it.</summary>
public class WorldBoundsTests
{
    public enum Change { MoveParent, ScaleParent, TurnSelf, Reparent, Resize, MoveCentre }

    /// <summary>
    /// Each row gives the change, then the expected centre, then the expected size, starting from a
    /// 2 x 1 x 4 box at the origin.
    /// </summary>
    [Theory]
    [InlineData(Change.MoveParent, 5f, 0f, 0f, 2f, 1f, 4f)]
    [InlineData(Change.ScaleParent, 0f, 0f, 0f, 4f, 2f, 8f)]
    [InlineData(Change.TurnSelf, 0f, 0f, 0f, 4f, 1f, 2f)]
    [InlineData(Change.Reparent, 0f, 3f, 0f, 2f, 1f, 4f)]
    [InlineData(Change.Resize, 0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(Change.MoveCentre, 0f, 0f, 1f, 2f, 1f, 4f)]
    public void The_world_box_follows_every_change_after_it_was_read(Change change, float x, float y, float z, float width, float height, float depth)
    {
        var host = new HeadlessHost();
        var parent = host.Engine.Scenes.Create("parent");
        var other = host.Engine.Scenes.Create("other");
        other.Transform.Position = new Vector3(0f, 3f, 0f);
        var box = host.Engine.Scenes.Create("box", parent).AddComponent(new BoxCollider { Size = new Vector3(2f, 1f, 4f) });
        // This read is part of the test: it makes the collider work out its box before the change,
        // so an outdated one would show up afterwards.
        Assert.Equal(new Vector3(2f, 1f, 4f), box.WorldBounds.Size);

        switch (change)
        {
            case Change.MoveParent: parent.Transform.Position = new Vector3(5f, 0f, 0f); break;
            case Change.ScaleParent: parent.Transform.LocalScale = new Vector3(2f); break;
            // A quarter turn about Y swaps width and depth, so 2 x 1 x 4 becomes 4 x 1 x 2.
            case Change.TurnSelf: box.Transform.Rotate(Vector3.UnitY, 90f); break;
            // Local placement is kept, so the box moves to the new parent's position at y = 3.
            case Change.Reparent: box.SceneObject.SetParent(other, keepWorldPlacement: false); break;
            case Change.Resize: box.Size = Vector3.One; break;
            case Change.MoveCentre: box.Center = new Vector3(0f, 0f, 1f); break;
        }
        var bounds = box.WorldBounds;

        AssertClose(new Vector3(x, y, z), bounds.Center);
        AssertClose(new Vector3(width, height, depth), bounds.Size);
    }

    [Fact]
    public void A_sphere_box_follows_its_radius_and_centre()
    {
        var host = new HeadlessHost();
        var sphere = host.Engine.Scenes.Create("ball").AddComponent(new SphereCollider { Radius = 1f });
        Assert.Equal(new Vector3(2f), sphere.WorldBounds.Size);

        sphere.Radius = 3f;
        Assert.Equal(new Vector3(6f), sphere.WorldBounds.Size);
        sphere.Center = new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(1f, 0f, 0f), sphere.WorldBounds.Center);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
