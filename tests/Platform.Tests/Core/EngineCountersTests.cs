/*
 * Checks the engine's running totals of clones, destroyed objects, routines, timed calls and
 * material copies. The first test performs a known number of each action on one engine, runs a
 * frame so the destruction is carried out, and then compares every total. The second shows that
 * the totals belong to an engine and not to the process.
 */
using Merla.Platform.Core;
using Merla.Platform.Rendering;

namespace Merla.Platform.Tests.Core;

public class EngineCountersTests
{
    [Fact]
    public void Clones_destructions_routines_timed_calls_and_material_copies_are_counted_as_they_happen()
    {
        var host = TestEngines.Host();
        var scenes = host.Engine.Scenes;
        var counters = host.Engine.Counters;
        var material = new Material("paint", ShaderKind.Standard);
        // Each clone is two objects, a crate with a lid as its child. That is why destroying one
        // clone counts as two objects while instantiating it counts as one clone.
        var crate = new Template("Crate", engine =>
        {
            var root = engine.Scenes.Create("Crate");
            engine.Scenes.Create("Lid", root).AddComponent(new MeshRenderer(Mesh.Box(System.Numerics.Vector3.One), material));
            return root;
        });
        var driver = scenes.Create("driver").AddComponent(new Driver());

        var first = scenes.Instantiate(crate);
        scenes.Instantiate(crate);
        var renderer = first.Children[0].GetComponent<MeshRenderer>()!;
        // The first read of Material gives the renderer its own copy and the second returns that
        // copy. SharedMaterial never copies, so the total stays at 1.
        _ = renderer.Material;
        _ = renderer.Material;
        _ = renderer.SharedMaterial;
        driver.StartRoutine(nameof(Driver.Pause));
        // Passing the iterator itself gives the engine no method name, so this start is filed
        // under "(unnamed)", while the one above is filed under "Pause".
        driver.StartRoutine(driver.Pause());
        // Counted when it is scheduled; the call does not have to come due for the total to rise.
        driver.Invoke(nameof(Driver.Nothing), 1f);
        scenes.Destroy(first);
        host.Frame();

        Assert.Equal(2, counters.Clones);
        Assert.Equal(2, counters.ClonesByTemplate[crate]);
        Assert.Equal(2, counters.ObjectsDestroyed);      // the crate and its lid
        Assert.Equal(2, counters.RoutinesStarted);
        Assert.Equal(1, counters.RoutinesByName[nameof(Driver.Pause)]);
        Assert.Equal(1, counters.RoutinesByName["(unnamed)"]);
        Assert.Equal(1, counters.TimedCallsScheduled);
        Assert.Equal(1, counters.MaterialCopies);         // the first read copies, later ones return the copy
    }

    [Fact]
    public void Two_engines_count_apart()
    {
        var a = TestEngines.Host();
        var b = TestEngines.Host();
        var template = new Template("Thing", engine => engine.Scenes.Create("Thing"));

        // The same template is known to both hosts, but only the engine that instantiates it may
        // count it.
        a.Engine.Scenes.Instantiate(template);

        Assert.Equal(1, a.Engine.Counters.Clones);
        Assert.Equal(0, b.Engine.Counters.Clones);
        Assert.Empty(b.Engine.Counters.ClonesByTemplate);
    }

    private sealed class Driver : Behaviour
    {
        public void Nothing() { }

        public IEnumerator<Wait?> Pause()
        {
            yield return Wait.ForSeconds(1f);
        }
    }
}
