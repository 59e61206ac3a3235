/*
 * Pins when the engine calls the lifecycle hooks and what holds them back. A test builds its own
 * host, attaches recorders that share a local list, runs a set number of frames and compares the
 * recorded order. Awake runs as soon as a behaviour is added to an active object, start and update
 * wait for a frame, and destruction waits for the end of one. The number of frames run before an
 * assertion is therefore part of what is tested.
 */
using Merla.Platform.Core;

namespace Merla.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Every_awake_of_a_loaded_scene_runs_before_any_start()
    {
        var events = new List<string>();
        var host = TestEngines.Host();
        host.Engine.Scenes.Register("Two", e =>
        {
            e.Scenes.Create("a").AddRecorder("a", events);
            e.Scenes.Create("b").AddRecorder("b", events);
        });

        host.Load("Two");
        host.Frame();

        Assert.Equal(["a.awake", "b.awake", "a.start", "b.start", "a.update", "b.update"], events);
    }

    [Fact]
    public void A_clone_deactivated_in_its_frame_starts_only_when_first_activated()
    {
        var events = new List<string>();
        var host = TestEngines.Host();
        var template = new Template("bullet", e =>
        {
            var o = e.Scenes.Create("bullet");
            o.AddRecorder("bullet", events);
            return o;
        });
        // Awake has run by the time this returns, which is why the list holds bullet.awake
        // although the clone is switched off next.
        var clone = host.Engine.Scenes.Instantiate(template);
        clone.SetActive(false);

        host.Frames(3);
        Assert.Equal(["bullet.awake"], events);

        clone.SetActive(true);
        host.Frame();
        // Going off and on between two frames leaves no trace: the list gains one more update but
        // no second awake or start.
        clone.SetActive(false);
        clone.SetActive(true);
        host.Frame();

        Assert.Equal(["bullet.awake", "bullet.start", "bullet.update", "bullet.update"], events);
    }

    [Fact]
    public void A_behaviour_added_during_an_update_starts_in_the_next_frame()
    {
        var events = new List<string>();
        var host = TestEngines.Host();
        var spawner = host.Engine.Scenes.Create("spawner").AddComponent(new Spawner(events));
        // The spawner starts and updates in this frame. The behaviour it creates awakens at once,
        // but its start waits although the frame is still running.
        host.Frame();
        Assert.Equal(["late.awake"], events);
        host.Frame();
        Assert.Equal(["late.awake", "late.start", "late.update"], events);
        Assert.True(spawner.Spawned);
    }

    [Fact]
    public void Disabled_behaviours_and_inactive_objects_get_no_updates_and_start_late()
    {
        var events = new List<string>();
        var host = TestEngines.Host();
        var parent = host.Engine.Scenes.Create("parent");
        var child = host.Engine.Scenes.Create("child", parent);
        var recorder = child.AddRecorder("child", events);
        // Disabled before the first frame, so the start stays pending. Later the recorder is
        // enabled but its parent is inactive, which shows that either one is enough to hold the
        // start back.
        recorder.Enabled = false;
        host.Frame();
        recorder.Enabled = true;
        parent.SetActive(false);
        host.Frame();
        Assert.Equal(["child.awake"], events);

        parent.SetActive(true);
        host.Frame();
        Assert.Equal(["child.awake", "child.start", "child.update"], events);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame()
    {
        var events = new List<string>();
        var host = TestEngines.Host();
        var target = host.Engine.Scenes.Create("target");
        target.AddRecorder("t", events);
        host.Frame();
        // Requests the destruction only: until the next frame ends the object can be found and
        // still gets an update, hence two updates before t.destroy.
        host.Engine.Scenes.Destroy(target);

        Assert.False(target.IsDestroyed);
        Assert.Same(target, host.Engine.Scenes.Find("target"));
        host.Frame();

        Assert.True(target.IsDestroyed);
        Assert.Null(host.Engine.Scenes.Find("target"));
        Assert.Equal(["t.awake", "t.start", "t.update", "t.update", "t.destroy"], events);
    }

    [Fact]
    public void Delayed_destruction_waits_for_game_time()
    {
        var host = TestEngines.Host();
        var target = host.Engine.Scenes.Create("target");
        host.Engine.Time.TimeScale = 0.5f;
        host.Engine.Scenes.Destroy(target, 1f);

        host.Frames(59, 1f / 30f); // 1.97 s real = 0.98 s game
        Assert.False(target.IsDestroyed);
        // Two more frames bring game time to 61/60 = 1.02 s, past the delay of 1 s.
        host.Frames(2, 1f / 30f);
        Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_with_their_hooks()
    {
        var events = new List<string>();
        var host = TestEngines.Host();
        var parent = host.Engine.Scenes.Create("parent");
        parent.AddRecorder("p", events);
        host.Engine.Scenes.Create("child", parent).AddRecorder("c", events);
        host.Engine.Scenes.Destroy(parent);
        host.Frame();

        // The order of the two hooks is left open here; what counts is that the child, which
        // nobody destroyed directly, gets its own.
        Assert.Contains("p.destroy", events);
        Assert.Contains("c.destroy", events);
        Assert.Empty(host.Engine.Scenes.Objects);
    }

    [Fact]
    public void Objects_and_behaviours_left_after_scattered_destructions_keep_creation_order()
    {
        var events = new List<string>();
        var host = TestEngines.Host();
        var objects = Enumerable.Range(0, 10).Select(i => host.Engine.Scenes.Create($"o{i}")).ToList();
        foreach (var o in objects) o.AddRecorder(o.Name, events);
        var child = host.Engine.Scenes.Create("child", objects[8]);
        child.AddRecorder("child", events);
        host.Frame();

        // Destroyed out of creation order and from scattered places. o8 takes child with it, so
        // four of the eleven objects go and seven stay.
        foreach (int i in new[] { 8, 1, 4 }) host.Engine.Scenes.Destroy(objects[i]);
        host.Frame();
        // Drops the starts and destructions, so the list then holds the updates of a single frame.
        events.Clear();
        host.Frame();

        string[] left = ["o0", "o2", "o3", "o5", "o6", "o7", "o9"];
        Assert.Equal(left, host.Engine.Scenes.Objects.Select(o => o.Name));
        Assert.Equal(left.Select(l => l + ".update"), events);
    }

    [Fact]
    public void Shutdown_runs_quit_hooks_once()
    {
        var events = new List<string>();
        var host = TestEngines.Host();
        host.Engine.Scenes.Create("a").AddRecorder("a", events);
        host.Frame();
        host.Engine.Shutdown();
        host.Engine.Shutdown();

        // Counts the entries equal to a.quit; the awake, start and update entries in the same list
        // do not disturb it.
        Assert.Single(events, "a.quit");
    }

    /// <summary>
    /// Spawns in its first update and then does nothing, so the second frame adds no further awake
    /// to the list.
    /// </summary>
    private sealed class Spawner(List<string> events) : Behaviour
    {
        public bool Spawned { get; private set; }

        protected internal override void Update()
        {
            if (Spawned) return;
            Spawned = true;
            Scenes.Create("late").AddRecorder("late", events);
        }
    }
}
