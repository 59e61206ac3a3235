/*
 * Checks which collider a ray hits first and how far away the hit is. Box and Sphere place shapes
 * in an engine that runs no frames unless a test asks for one, so most raycasts have to see
 * colliders and transform changes straight away. The remaining tests cover shapes that must be
 * passed over: disabled, inactive, removed, destroyed or scaled to zero.
 */
using Merla.Platform.Maths;
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Physics;

namespace Merla.Platform.Tests.Physics;

public class RaycastTests
{
    private readonly Engine _engine = new();

    private SceneObject Box(string name, Vector3 position, Vector3 size)
    {
        var o = _engine.Scenes.Create(name);
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    private SceneObject Sphere(string name, Vector3 position, float radius)
    {
        var o = _engine.Scenes.Create(name);
        o.Transform.Position = position;
        o.AddComponent(new SphereCollider { Radius = radius });
        return o;
    }

    [Fact]
    public void NearestOfOverlappingCollidersIsHit()
    {
        // Three overlapping shapes; the nearest surface belongs to the one registered in the middle.
        Sphere("big", new Vector3(0, 0, 11), 2f);
        // The front surfaces lie at z = 9 for the big sphere, 8 for this box and 8.5 for the inner
        // sphere, so neither the order of creation nor the nearest centre gives the answer.
        Box("nearest", new Vector3(0, 0, 10), new Vector3(4, 4, 4));
        Sphere("inner", new Vector3(0, 0, 10), 1.5f);
        // Lies on the ray's line but behind its origin, so it must not count as a hit at a
        // negative distance.
        Box("behind", new Vector3(0, 0, -10), Vector3.One);

        Assert.True(_engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));

        Assert.Equal("nearest", hit.Collider.Name);
        Assert.Equal(8f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 8), hit.Point);
    }

    [Fact]
    public void BoxScaledToNothingIsNotHit()
    {
        var vanished = Box("vanished", new Vector3(5, 0, 0), new Vector3(2, 2, 2));
        // A zero scale cannot be inverted, so a ray cannot be carried into the box's own space;
        // the box must drop out instead of producing a false hit, although it lies off the ray.
        vanished.Transform.LocalScale = Vector3.Zero;
        Box("behind", new Vector3(0, 0, 10), Vector3.One);

        Assert.True(_engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal("behind", hit.Collider.Name);
    }

    [Fact]
    public void SkipsDisabledCollidersInactiveObjectsAndRemovedColliders()
    {
        var near = Sphere("near", new Vector3(0, 0, 3), 1f);
        var middle = Sphere("middle", new Vector3(0, 0, 6), 1f);
        var last = Box("last", new Vector3(0, 0, 9), Vector3.One);
        var far = Box("far", new Vector3(0, 0, 12), Vector3.One);
        // Three different ways to drop out, each on a shape nearer than the far box: the surfaces
        // would be hit at 2, 5 and 8.5, before the expected 11.5.
        near.GetComponent<Collider>()!.Enabled = false;
        middle.SetActive(false);
        last.RemoveComponent(last.GetComponent<Collider>()!);

        Assert.True(_engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal(far, hit.Collider.SceneObject);
        Assert.Equal(11.5f, hit.Distance, 4);
    }

    [Fact]
    public void RotatedAndScaledBoxIsHitOnItsSurface()
    {
        var box = Box("box", new Vector3(5, 0, 0), Vector3.One);
        box.Transform.LocalScale = new Vector3(2, 2, 2);
        box.Transform.Rotation = Merla.Platform.Maths.MathX.FromEuler(0, 45, 0);

        Assert.True(_engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out var hit));
        // A unit cube scaled by 2 and turned 45 degrees shows its edge, sqrt(2) from its centre.
        Assert.Equal(5f - MathF.Sqrt(2f), hit.Distance, 3);
    }

    [Fact]
    public void MissReportsNothingAndDestroyedCollidersLeaveTheWorld()
    {
        var box = Box("box", new Vector3(0, 0, 5), Vector3.One);
        Assert.False(_engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _));

        _engine.Scenes.Destroy(box);
        // The frame lets the destruction take effect before the world is queried again.
        _engine.RunFrame(0.01f);

        Assert.False(_engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
        Assert.Empty(_engine.Physics.Colliders);
    }

    [Fact]
    public void RayNeedsADirection() =>
        Assert.Throws<ArgumentException>(() => new Ray(Vector3.One, Vector3.Zero));
}
