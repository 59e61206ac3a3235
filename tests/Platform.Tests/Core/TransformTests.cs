/*
 * Exercises parent and child transforms through one fixed chain with hand-worked positions and
 * through long random sequences of edits. Change makes one random edit, and AssertFresh compares
 * the stored world values with those Fresh derives from the local ones. Reads are mixed in between
 * edits, because reading is what brings a world value up to date and so decides which state the
 * next edit meets. The seeds make a failing sequence repeatable.
 */
using System.Numerics;
using Merla.Platform.Core;

namespace Merla.Platform.Tests.Core;

/// <summary>World placements are kept between changes; these check them against a fresh computation from the local values.</summary>
public class TransformTests
{
    [Fact]
    public void A_child_follows_every_change_of_its_parents_placement()
    {
        var host = TestEngines.Host();
        var root = host.Engine.Scenes.Create("root");
        var child = host.Engine.Scenes.Create("child", root);
        var grandchild = host.Engine.Scenes.Create("grandchild", child);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        grandchild.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        // Reading here, before the root changes, gives the grandchild a world value that the next
        // change has to make stale.
        Assert.Equal(new Vector3(1f, 0f, 2f), grandchild.Transform.Position);

        root.Transform.Position = new Vector3(10f, 0f, 0f);
        Assert.Equal(new Vector3(11f, 0f, 2f), grandchild.Transform.Position);
        root.Transform.LocalScale = new Vector3(2f);
        // The scale stretches the offsets below the root but not the root's own position: x is 10
        // + 2 * 1 = 12 and z is 2 * 2 = 4.
        Assert.Equal(new Vector3(12f, 0f, 4f), grandchild.Transform.Position);
        Assert.Equal(new Vector3(2f), grandchild.Transform.LossyScale);

        grandchild.SetParent(null, keepWorldPlacement: false);
        // Without keeping the world placement, the local (1, 0, 0) stays as it is and is now read
        // against no parent. Attaching again gives back (12, 0, 4) for the same reason.
        Assert.Equal(new Vector3(1f, 0f, 0f), grandchild.Transform.Position);
        grandchild.SetParent(child, keepWorldPlacement: false);
        Assert.Equal(new Vector3(12f, 0f, 4f), grandchild.Transform.Position);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void World_placements_match_a_fresh_computation_after_any_sequence_of_changes(int seed)
    {
        // Every choice, including which nodes are read, draws from this one generator, so adding
        // or removing a draw changes the whole sequence for a seed.
        var random = new Random(seed);
        var host = TestEngines.Host();
        var nodes = Enumerable.Range(0, 8).Select(i => host.Engine.Scenes.Create($"n{i}")).ToList();
        for (int step = 0; step < 400; step++)
        {
            var node = nodes[random.Next(nodes.Count)];
            // Both picks may be the same node; Change has to cope with that when it sets a parent.
            Change(node, nodes[random.Next(nodes.Count)], random);
            // Reading in a random order leaves some world placements fresh and others stale for the next change.
            foreach (var read in nodes.OrderBy(_ => random.Next()).Take(random.Next(nodes.Count + 1)))
                AssertFresh(read.Transform);
        }
        // The loop above may leave some nodes unread, so all eight are checked once more at the
        // end.
        foreach (var node in nodes) AssertFresh(node.Transform);
    }

    private static void Change(SceneObject node, SceneObject other, Random random)
    {
        var t = node.Transform;
        // Each component lies from -2 up to, but not including, 2.
        Vector3 Any() => new((float)random.NextDouble() * 4f - 2f, (float)random.NextDouble() * 4f - 2f, (float)random.NextDouble() * 4f - 2f);
        switch (random.Next(8))
        {
            case 0: t.LocalPosition = Any(); break;
            case 1: t.LocalRotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble(), (float)random.NextDouble(), 0.3f); break;
            // Each component ends up between 0.5 and 2.5. A zero scale would leave no way to turn
            // a world position back into a local one for the children.
            case 2: t.LocalScale = Vector3.Abs(Any()) + new Vector3(0.5f); break;
            case 3: t.Position = Any(); break;
            case 4: t.Rotate(Vector3.UnitY, 30f, random.Next(2) == 0 ? Space.Self : Space.World); break;
            case 5: t.Translate(Any()); break;
            // A parent taken from the node's own subtree would close a loop, and walks up the
            // chain, such as Fresh, would not end. Such picks are skipped, so that step changes
            // nothing.
            case 6: if (!IsAncestorOrSelf(node, other)) node.SetParent(other, keepWorldPlacement: random.Next(2) == 0); break;
            default: node.SetParent(null, keepWorldPlacement: random.Next(2) == 0); break;
        }
    }

    /// <summary>
    /// Walks up from other and reports whether it meets node. Argument order matters: with a as the
    /// parent of b, (a, b) gives true and (b, a) gives false.
    /// </summary>
    private static bool IsAncestorOrSelf(SceneObject node, SceneObject other)
    {
        for (var p = other; p is not null; p = p.Parent)
            if (p == node) return true;
        return false;
    }

    private static void AssertFresh(Transform t)
    {
        var (position, rotation, scale) = Fresh(t);
        // The comparison is exact, with no tolerance, so Fresh has to do the same float operations
        // in the same order as the transform. Even an equivalent regrouping could differ in the
        // last bit.
        Assert.Equal(position, t.Position);
        Assert.Equal(rotation, t.Rotation);
        Assert.Equal(scale, t.LossyScale);
    }

    /// <summary>The world placement worked out from the local values up the whole chain, with the same arithmetic.</summary>
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) Fresh(Transform t)
    {
        // A node without a parent ends the recursion: its local values are its world values.
        if (t.Parent is not { } parent) return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        var (position, rotation, scale) = Fresh(parent);
        // The parent's scale is applied to the offset before the parent's rotation, then its
        // position is added. Scales multiply per component, and the rotation is normalized at each
        // level.
        return (position + Vector3.Transform(scale * t.LocalPosition, rotation), Quaternion.Normalize(rotation * t.LocalRotation), scale * t.LocalScale);
    }
}
