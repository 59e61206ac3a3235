/*
 * Checks where a BoxCollider takes its size from. Without an explicit size it fits the local
 * bounds offered by another component on the same object, for which FakeMesh stands in; an
 * explicit size takes precedence. WorldBounds then shows the result after position and scale are
 * applied.
 */
using Merla.Platform.Maths;
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Physics;

namespace Merla.Platform.Tests.Physics;

public class FittedBoxTests
{
    private sealed class FakeMesh : Component, IHasLocalBounds
    {
        public Bounds LocalBounds { get; init; }
    }

    [Fact]
    public void BoxAddedAtRunTimeFitsTheMeshAndGivesItsWorldHeight()
    {
        var engine = new Engine();
        var point = engine.Scenes.Create("TowerPoint");
        point.Transform.Position = new Vector3(3, 1, 0);
        point.Transform.LocalScale = new Vector3(1, 2, 1);
        point.AddComponent(new FakeMesh { LocalBounds = new Bounds(new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2)) });

        var box = point.AddComponent<BoxCollider>();
        var bounds = box.WorldBounds;
        point.RemoveComponent(box);

        // The scale doubles the mesh's height to 2 and its centre offset to 1, so the box is
        // centred at y = 1 + 1 and starts at y = 1.
        Assert.Equal(2f, bounds.Size.Y, 5);
        Assert.Equal(new Vector3(3, 2, 0), bounds.Center);
        Assert.Equal(new Vector3(2, 1, -1), bounds.Min);
        Assert.Null(point.GetComponent<BoxCollider>());
        // Removal must also take the collider out of the physics world's list, not just off the
        // object.
        Assert.Empty(engine.Physics.Colliders);
    }

    [Fact]
    public void ExplicitSizeWinsOverTheMesh()
    {
        var engine = new Engine();
        var o = engine.Scenes.Create("o");
        o.AddComponent(new FakeMesh { LocalBounds = new Bounds(Vector3.Zero, new Vector3(9)) });

        var box = o.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 3) });

        Assert.Equal(new Vector3(1, 2, 3), box.WorldBounds.Size);
    }
}
