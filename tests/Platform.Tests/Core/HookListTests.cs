/*
 * Runs a headless host frame by frame and compares the hook names that scripted behaviours write
 * into one shared list. Add builds an object with a Scripted behaviour, whose callbacks let a test
 * switch, destroy, move or throw from inside a hook, and UpdatesOfNextFrame runs one frame and
 * returns its update entries. The list and the host are instance fields, and xUnit creates a new
 * instance for each test case, so no events carry over between cases. Within a test the order of
 * calls matters, because UpdatesOfNextFrame clears the list before its frame.
 */
using Merla.Platform.Core;

namespace Merla.Platform.Tests.Core;

/// <summary>
/// The engine walks only the behaviours due a hook; these pin that the lists follow enabling, activation,
/// starts and destruction, also while they are being walked, and keep creation order.
/// </summary>
public class HookListTests
{
    private readonly List<string> _events = [];
    private readonly HeadlessHost _host = TestEngines.Host();

    /// <summary>
    /// The active state is set before the component is added, so with active false the awake hook
    /// waits until the object is first activated.
    /// </summary>
    private Scripted Add(string label, SceneObject? parent = null, bool active = true)
    {
        var target = _host.Engine.Scenes.Create(label, parent);
        target.SetActive(active);
        // Label and Events must be set in the initializer, because awake can run inside
        // AddComponent and records at once.
        return target.AddComponent(new Scripted { Label = label, Events = _events });
    }

    /// <summary>
    /// Drops the events recorded so far, then filters a copy. The shared list still holds the other
    /// hooks of that frame, so a caller can check starts or destructions afterwards.
    /// </summary>
    private List<string> UpdatesOfNextFrame()
    {
        _events.Clear();
        _host.Frame();
        return _events.Where(e => e.EndsWith(".update")).ToList();
    }

    public enum Change { Disable, Enable, Deactivate, Activate }

    /// <summary>
    /// One of three behaviours changes another during its frame update: the walk meets a behaviour after
    /// the changing one as it is by then, and one before it from the next frame on.
    /// </summary>
    [Theory]
    [InlineData("a", "c", Change.Disable, new[] { "a", "b" }, new[] { "a", "b" })]
    [InlineData("a", "c", Change.Deactivate, new[] { "a", "b" }, new[] { "a", "b" })]
    [InlineData("c", "a", Change.Disable, new[] { "a", "b", "c" }, new[] { "b", "c" })]
    [InlineData("b", "b", Change.Disable, new[] { "a", "b", "c" }, new[] { "a", "c" })]
    [InlineData("b", "b", Change.Deactivate, new[] { "a", "b", "c" }, new[] { "a", "c" })]
    [InlineData("a", "c", Change.Enable, new[] { "a", "b", "c" }, new[] { "a", "b", "c" })]
    [InlineData("c", "a", Change.Enable, new[] { "b", "c" }, new[] { "a", "b", "c" })]
    [InlineData("b", "a", Change.Activate, new[] { "b", "c" }, new[] { "a", "b", "c" })]
    [InlineData("b", "c", Change.Activate, new[] { "a", "b", "c" }, new[] { "a", "b", "c" })]
    public void A_change_during_the_frame_updates_reaches_the_walk_in_creation_order(
        string changer, string changed, Change change, string[] thisFrame, string[] nextFrame)
    {
        var all = new[] { Add("a"), Add("b"), Add("c") }.ToDictionary(s => s.Label);
        // Lets all three start first, so that the change below acts on started behaviours and not
        // on ones with a start still pending.
        _host.Frame();
        var target = all[changed];
        // Enable and Activate need a target that is off beforehand; it is switched off between
        // frames, outside the walk.
        if (change == Change.Enable) target.Enabled = false;
        if (change == Change.Activate) target.SceneObject.SetActive(false);
        all[changer].OnUpdate = () =>
        {
            // Clears itself first so that the change is made once, in the first measured frame,
            // and the second frame shows its lasting effect.
            all[changer].OnUpdate = null;
            switch (change)
            {
                case Change.Disable: target.Enabled = false; break;
                case Change.Enable: target.Enabled = true; break;
                case Change.Deactivate: target.SceneObject.SetActive(false); break;
                case Change.Activate: target.SceneObject.SetActive(true); break;
            }
        };

        // When c enables a, the walk has already passed a, so this frame gives b, c and the next
        // a, b, c. When a enables c, c still lies ahead and runs in the same frame.
        Assert.Equal(thisFrame.Select(l => l + ".update"), UpdatesOfNextFrame());
        Assert.Equal(nextFrame.Select(l => l + ".update"), UpdatesOfNextFrame());
    }

    [Fact]
    public void A_behaviour_destroying_objects_during_the_updates_leaves_them_their_frame_then_they_get_nothing()
    {
        var a = Add("a");
        var b = Add("b");
        var c = Add("c");
        _host.Frame();
        // b sits between the other two, so the calls cover an object already updated, the one now
        // running and one still ahead in the walk.
        b.OnUpdate = () =>
        {
            b.Destroy(a.SceneObject);
            b.Destroy(b.SceneObject);
            b.Destroy(c.SceneObject);
        };

        Assert.Equal(["a.update", "b.update", "c.update"], UpdatesOfNextFrame());
        // Reads the list that the call above left behind, so these destructions happened in the
        // same frame as the three updates.
        Assert.Equal(["a.destroy", "b.destroy", "c.destroy"], _events.Where(e => e.EndsWith(".destroy")));
        Assert.Empty(UpdatesOfNextFrame());
    }

    [Fact]
    public void A_destruction_hook_that_moves_a_sibling_out_of_the_dying_tree_does_not_save_it()
    {
        var root = Add("root");
        var first = Add("first", root.SceneObject);
        var second = Add("second", root.SceneObject);
        Add("grandchild", second.SceneObject);
        var outside = Add("outside");
        // Runs while root's tree is being destroyed: first goes before second, so second changes
        // parent when its own destruction is still to come.
        first.OnDestroyed = () => second.SceneObject.SetParent(outside.SceneObject);
        _host.Frame();

        root.Destroy(root.SceneObject);
        _host.Frame();

        // Children go before their parent: grandchild before second, and root last.
        Assert.Equal(["first.destroy", "grandchild.destroy", "second.destroy", "root.destroy"], _events.Where(e => e.EndsWith(".destroy")));
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(outside.SceneObject.IsDestroyed);
        Assert.Equal(["outside.update"], UpdatesOfNextFrame());
    }

    [Fact]
    public void Reactivating_a_parent_brings_its_started_children_back_in_creation_order()
    {
        var root = _host.Engine.Scenes.Create("root");
        var first = Add("first", root);
        var outside = Add("outside");
        var second = Add("second", root);
        var grandchild = Add("grandchild", second.SceneObject);
        _host.Frames(2);

        // Switches off first, second and the nested grandchild through their ancestor; outside has
        // no parent and goes on updating.
        root.SetActive(false);
        Assert.Equal(["outside.update"], UpdatesOfNextFrame());
        root.SetActive(true);

        // The returning behaviours go back to their places around outside; appending them to the
        // list would put outside first.
        Assert.Equal(["first.update", "outside.update", "second.update", "grandchild.update"], UpdatesOfNextFrame());
        // The list was cleared after the reactivation, so this covers the frame that could have
        // started them again; the Starts counts cover the whole test.
        Assert.DoesNotContain(_events, e => e.EndsWith(".start"));
        Assert.All([first, second, grandchild], s => Assert.Equal(1, s.Starts));
    }

    [Fact]
    public void A_behaviour_awakened_then_deactivated_before_its_start_starts_once_when_activated_again()
    {
        var late = Add("late");
        // Awake has already run inside Add, so the object is switched off with its start still
        // pending.
        late.SceneObject.SetActive(false);
        _host.Frames(3);
        Assert.Equal(["late.awake"], _events);

        late.SceneObject.SetActive(true);
        _host.Frame();
        late.SceneObject.SetActive(false);
        _host.Frame();
        late.SceneObject.SetActive(true);
        _host.Frame();

        // After the three idle frames the object is on, off and on for one frame each: two active
        // frames give two updates, and the first of them also the start.
        Assert.Equal(["late.awake", "late.start", "late.update", "late.update"], _events);
    }

    [Fact]
    public void Behaviours_enabled_late_start_in_awake_order_not_in_the_order_they_were_enabled()
    {
        var a = Add("a");
        var b = Add("b");
        a.Enabled = false;
        b.Enabled = false;
        // Neither behaviour starts in this frame, so both are still due a start when they are
        // enabled in reverse order.
        _host.Frame();
        b.Enabled = true;
        a.Enabled = true;
        _host.Frame();

        Assert.Equal(["a.awake", "b.awake", "a.start", "b.start", "a.update", "b.update"], _events);
    }

    /// <summary>Objects created inactive awaken (and so start) in the order they are activated; frame updates keep creation order.</summary>
    [Theory]
    [InlineData("a", "b", "c")]
    [InlineData("c", "b", "a")]
    [InlineData("b", "c", "a")]
    public void Starts_follow_awake_order_and_updates_follow_creation_order(params string[] activation)
    {
        var all = new[] { Add("a", active: false), Add("b", active: false), Add("c", active: false) }.ToDictionary(s => s.Label);
        foreach (var label in activation) all[label].SceneObject.SetActive(true);
        _host.Frame();

        // Activating c, b, a gives starts in the order c, b, a, but the updates of the same frame
        // still run a, b, c.
        Assert.Equal(activation.Select(l => l + ".start"), _events.Where(e => e.EndsWith(".start")));
        Assert.Equal(["a.update", "b.update", "c.update"], _events.Where(e => e.EndsWith(".update")));
    }

    [Fact]
    public void A_pooled_object_switched_on_and_off_many_times_keeps_its_place_among_the_others()
    {
        var scripted = Enumerable.Range(0, 12).Select(i => Add($"s{i:00}")).ToArray();
        _host.Frame();
        for (int round = 0; round < 5; round++)
        {
            // Switches off the eight objects whose index does not leave the remainder of this
            // round: round 0 keeps 0, 3, 6 and 9, round 1 keeps 1, 4, 7 and 10. A different set
            // therefore leaves and rejoins the list from round to round.
            foreach (var s in scripted.Where((_, i) => i % 3 != round % 3)) s.SceneObject.SetActive(false);
            _host.Frame();
            foreach (var s in scripted) s.SceneObject.SetActive(true);
        }

        Assert.Equal(scripted.Select(s => s.Label + ".update"), UpdatesOfNextFrame());
    }

    [Fact]
    public void Physics_steps_reach_only_started_enabled_active_behaviours_in_creation_order()
    {
        var a = _host.Engine.Scenes.Create("a").AddComponent(new Stepper { Label = "a", Events = _events });
        var b = _host.Engine.Scenes.Create("b").AddComponent(new Stepper { Label = "b", Events = _events });
        var c = _host.Engine.Scenes.Create("c").AddComponent(new Stepper { Label = "c", Events = _events });
        // A frame of zero length starts the behaviours without moving game time, so no physics
        // step runs and the list stays empty.
        _host.Frame(0f);
        b.Enabled = false;
        a.SceneObject.SetActive(false);
        // 0.02 s is one fixed step, so a behaviour that is due gets one entry per frame here: c
        // alone now, then a, b and c in the frame after both are back.
        _host.Frame(0.02f);
        a.SceneObject.SetActive(true);
        b.Enabled = true;
        _host.Frame(0.02f);

        Assert.Equal(["c.step", "a.step", "b.step", "c.step"], _events);
    }

    [Fact]
    public void A_hook_error_that_escapes_a_frame_leaves_the_lists_ready_for_the_next()
    {
        var thrower = Add("thrower");
        Add("after");
        _host.Frame();
        thrower.OnUpdate = () =>
        {
            // Must come before the throw, or the next frame would fail as well.
            thrower.OnUpdate = null;
            throw new InvalidOperationException("broken");
        };

        Assert.Throws<InvalidOperationException>(() => _host.Frame());
        // The helper clears what the broken frame recorded, so both entries come from the frame
        // after it.
        Assert.Equal(["thrower.update", "after.update"], UpdatesOfNextFrame());
    }

    [Fact]
    public void A_behaviour_whose_awake_hook_fails_still_starts_and_updates()
    {
        // Kept in a variable because AddComponent throws and so returns nothing to check later.
        var failing = new FailingAwake();
        Assert.Throws<InvalidOperationException>(() => _host.Engine.Scenes.Create("failing").AddComponent(failing));
        _host.Frame();

        Assert.Equal(1, failing.Starts);
        Assert.Equal(1, failing.Updates);
    }

    /// <summary>
    /// Counts its hooks instead of logging them, so that a start or update after the failed awake
    /// can be checked on the instance.
    /// </summary>
    private sealed class FailingAwake : Behaviour
    {
        public int Starts { get; private set; }
        public int Updates { get; private set; }

        protected internal override void Awake() => throw new InvalidOperationException("broken");

        protected internal override void Start() => Starts++;

        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// Records a hook before invoking its callback, so the entry is in the list even when the
    /// callback throws, and anything the callback causes is logged after it. A null callback is
    /// skipped.
    /// </summary>
    private sealed class Scripted : Behaviour
    {
        public List<string> Events { get; init; } = [];
        public string Label { get; init; } = "";
        public Action? OnUpdate { get; set; }
        public Action? OnDestroyed { get; set; }
        public int Starts { get; private set; }

        protected internal override void Awake() => Events.Add($"{Label}.awake");

        protected internal override void Start()
        {
            Starts++;
            Events.Add($"{Label}.start");
        }

        protected internal override void Update()
        {
            Events.Add($"{Label}.update");
            OnUpdate?.Invoke();
        }

        protected internal override void OnDestroy()
        {
            Events.Add($"{Label}.destroy");
            OnDestroyed?.Invoke();
        }
    }

    /// <summary>
    /// Records physics steps alone; awake, start and update leave nothing behind, so the test can
    /// compare the whole list.
    /// </summary>
    private sealed class Stepper : Behaviour
    {
        public List<string> Events { get; init; } = [];
        public string Label { get; init; } = "";

        protected internal override void FixedUpdate() => Events.Add($"{Label}.step");
    }
}
