/*
 * Compares the scene manager's look-up of the first component of a class with a plain scan of all
 * objects, after every step of a long random sequence of changes. The steps create, destroy,
 * reparent and switch objects, add and remove components, and run frames, since any of these can
 * make a remembered answer wrong.
 */
using Merla.Platform.Core;
using Merla.Platform.Physics;

namespace Merla.Platform.Tests.Core;

/// <summary>Look-ups of the first component of a class are kept between calls; they must answer as a full scan would.</summary>
public class FindComponentTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_first_component_of_a_class_matches_a_scan_after_any_sequence_of_changes(int seed)
    {
        // The fixed seed makes a failing sequence repeat exactly.
        var random = new Random(seed);
        var host = TestEngines.Host();
        var scenes = host.Engine.Scenes;
        var objects = new List<SceneObject>();
        for (int step = 0; step < 300; step++)
        {
            var live = objects.Where(o => !o.IsDestroyed).ToList();
            // Null while no object is alive; the cases below then do nothing, or create an object
            // without a parent.
            var some = live.Count > 0 ? live[random.Next(live.Count)] : null;
            switch (random.Next(8))
            {
                // About one new object in three is placed under an existing one, so activity
                // inherited from parents is exercised too.
                case 0: objects.Add(scenes.Create($"o{step}", random.Next(3) == 0 ? some : null)); break;
                case 1: some?.AddComponent(new Marker()); break;
                case 2: some?.AddComponent(new SphereCollider()); break;
                case 3: some?.SetActive(!some.ActiveSelf); break;
                case 4: if (some is not null) scenes.Destroy(some); break;
                case 5: if (some?.GetComponent<SphereCollider>() is { } collider) some.RemoveComponent(collider); break;
                // An object must not be moved under itself or one of its own descendants, as that
                // would close a loop in the hierarchy.
                case 6: if (some is not null && live.Count > 1 && !IsInTree(live[0], some)) some.SetParent(live[0]); break;
                default: host.Frame(); break;
            }
            Assert.Same(Scan<Marker>(scenes), scenes.FindComponent<Marker>());
            Assert.Same(Scan<SphereCollider>(scenes), scenes.FindComponent<SphereCollider>());
            // Only SphereColliders are ever added, so this checks a look-up by a more general
            // class, whose answer must follow the same changes.
            Assert.Same(Scan<Collider>(scenes), scenes.FindComponent<Collider>());
        }
    }

    /// <summary>
    /// Climbs from the node to the top, and counts the node itself as part of the tree.
    /// </summary>
    private static bool IsInTree(SceneObject node, SceneObject root)
    {
        for (var p = node; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>
    /// The reference answer, worked out afresh each time: the first match in the order of Objects,
    /// skipping inactive and destroyed ones, or null if there is none.
    /// </summary>
    private static T? Scan<T>(SceneManager scenes) where T : class =>
        scenes.Objects.Where(o => o.ActiveInHierarchy && !o.IsDestroyed).Select(o => o.GetComponent<T>()).FirstOrDefault(c => c is not null);

    private sealed class Marker : Behaviour;
}
