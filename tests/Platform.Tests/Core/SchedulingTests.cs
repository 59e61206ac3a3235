/*
 * Pins the engine's game and real clocks and the work scheduled on them: timed calls, routines,
 * physics steps and messages sent by name. Delays, waits in seconds and physics steps count in
 * game time, which is the frame time, capped for long frames, multiplied by the time scale.
 * Recorder logs the calls it gets by name, while StepCounter keeps counts, flags and a trace that
 * show how far its steps and routines have come. The tests set the scale, schedule something and
 * then run just too few and just enough frames.
 */
using Merla.Platform.Core;

namespace Merla.Platform.Tests.Core;

public class SchedulingTests
{
    [Fact]
    public void A_timed_call_at_time_scale_3_fires_after_a_third_of_the_real_time()
    {
        var events = new List<string>();
        var host = TestEngines.Host();
        var recorder = host.Engine.Scenes.Create("r").AddRecorder("r", events);
        host.Engine.Time.TimeScale = 3f;
        recorder.Invoke(nameof(Recorder.Ping), 3f);

        // At scale 3 a frame adds 0.05 s, so 59 frames reach 2.95 s, just short of the delay, and
        // two more reach 3.05 s.
        host.Frames(59, 1f / 60f);
        Assert.DoesNotContain(events, e => e.StartsWith("r.ping"));
        host.Frames(2, 1f / 60f);
        Assert.Contains(events, e => e.StartsWith("r.ping"));
        Assert.InRange(host.Engine.Time.UnscaledElapsed, 0.99, 1.02);
    }

    [Fact]
    public void Time_scale_0_stops_timed_calls_routines_and_physics_steps_while_real_time_runs()
    {
        var host = TestEngines.Host();
        var counter = host.Engine.Scenes.Create("c").AddComponent(new StepCounter());
        host.Frame();
        counter.Invoke(nameof(StepCounter.Fire), 0.1f);
        counter.StartRoutine(counter.WaitThenMark());
        // Set before another frame runs, so the call and the routine, both due after 0.1 s of game
        // time, are still waiting when time stops.
        host.Engine.Time.TimeScale = 0f;
        int steps = counter.PhysicsSteps;

        host.Frames(120);

        Assert.Equal(steps, counter.PhysicsSteps);
        Assert.False(counter.Fired);
        Assert.False(counter.Marked);
        Assert.Equal(0f, host.Engine.Time.DeltaTime);
        Assert.Equal(1f / 60f, host.Engine.Time.UnscaledDeltaTime, 5);

        host.Engine.Time.TimeScale = 1f;
        // Ten frames of 1/60 s give about 0.17 s, enough for both delays of 0.1 s and for several
        // steps of 0.02 s.
        host.Frames(10);
        Assert.True(counter.Fired);
        Assert.True(counter.Marked);
        Assert.True(counter.PhysicsSteps > steps);
    }

    /// <summary>
    /// The cap of 1/3 s applies to the frame time before scaling: 4 s counts as 1/3 s at scale 1
    /// and as 1 s at scale 3, while 0.25 s is below the cap and gives 0.75 s at scale 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, 0.25f)]
    [InlineData(1f, 4f, 1f / 3f)]
    [InlineData(3f, 0.25f, 0.75f)]
    [InlineData(3f, 4f, 1f)]
    [InlineData(0f, 4f, 0f)]
    public void A_long_frame_moves_game_time_on_by_at_most_the_maximum_while_real_time_stays_real(float timeScale, float frameTime, float gameStep)
    {
        var host = TestEngines.Host();
        host.Frame(0f);
        host.Engine.Time.TimeScale = timeScale;
        double gameBefore = host.Engine.Time.ElapsedPrecise, realBefore = host.Engine.Time.UnscaledElapsed;

        host.Frame(frameTime);

        Assert.Equal(gameStep, host.Engine.Time.DeltaTime, 5);
        Assert.Equal(gameStep, host.Engine.Time.ElapsedPrecise - gameBefore, 5);
        Assert.Equal(frameTime, host.Engine.Time.UnscaledDeltaTime);
        Assert.Equal(frameTime, host.Engine.Time.UnscaledElapsed - realBefore, 5);
    }

    [Fact]
    public void A_timed_call_is_not_thrown_past_by_one_long_frame()
    {
        var events = new List<string>();
        var host = TestEngines.Host();
        var recorder = host.Engine.Scenes.Create("r").AddRecorder("r", events);
        host.Engine.Time.TimeScale = 3f;
        recorder.Invoke(nameof(Recorder.Ping), 3f);

        // The 5 s count as 1/3 s, so at scale 3 game time moves on by 1 s and the call is not yet
        // due. The two frames of 1 s below are capped too and bring it to 3 s.
        host.Frame(5f);
        Assert.DoesNotContain(events, e => e.StartsWith("r.ping"));
        host.Frames(2, 1f);
        Assert.Contains(events, e => e.StartsWith("r.ping"));
    }

    [Fact]
    public void Physics_steps_run_every_fixed_step_of_game_time()
    {
        var host = TestEngines.Host();
        var counter = host.Engine.Scenes.Create("c").AddComponent(new StepCounter());
        // Starts the counter without moving game time, so the steps counted all come from the 60
        // frames below.
        host.Frame(0f);
        host.Engine.Time.TimeScale = 3f;
        host.Frames(60, 1f / 60f); // 3 s of game time

        // 3 s in steps of 0.02 s make 150; one step either way is allowed for rounding in the
        // summed frame times.
        Assert.InRange(counter.PhysicsSteps, 149, 151);
        // Inside a physics step the delta time is the fixed step and not the frame's 0.05 s of
        // game time.
        Assert.Equal(0.02f, counter.StepTime);
    }

    [Fact]
    public void A_repeating_call_fires_first_at_0_s_and_stops_when_cancelled_by_name()
    {
        var events = new List<string>();
        var host = TestEngines.Host();
        var recorder = host.Engine.Scenes.Create("r").AddRecorder("r", events);
        recorder.InvokeRepeating(nameof(Recorder.Ping), 0f, 0.5f);
        Assert.True(recorder.IsInvoking(nameof(Recorder.Ping)));

        host.Frames(61, 1f / 60f);
        recorder.CancelInvoke(nameof(Recorder.Ping));
        host.Frames(120);

        // The first call runs in the first frame, at 1/60 s. The next reads 0.50 and not 0.52, so
        // the interval counts from when a call was due and not from when it ran.
        Assert.Equal(["r.ping@0.02", "r.ping@0.50", "r.ping@1.00"], events.Where(e => e.StartsWith("r.ping")));
        Assert.False(recorder.IsInvoking(nameof(Recorder.Ping)));
    }

    [Fact]
    public void A_timed_call_of_0_s_runs_in_the_next_frame()
    {
        var events = new List<string>();
        var host = TestEngines.Host();
        var recorder = host.Engine.Scenes.Create("r").AddRecorder("r", events);
        host.Frame();
        recorder.Invoke(nameof(Recorder.Ping), 0f);
        Assert.DoesNotContain(events, e => e.StartsWith("r.ping"));
        host.Frame();
        Assert.Contains(events, e => e.StartsWith("r.ping"));
    }

    [Fact]
    public void A_name_that_does_not_resolve_is_an_error_naming_it()
    {
        var host = TestEngines.Host();
        var recorder = host.Engine.Scenes.Create("r").AddRecorder("r", []);
        // The name is looked up when the call is scheduled, so the error comes at once and no
        // frame has to run.
        var error = Assert.Throws<MissingMethodException>(() => recorder.Invoke("Timertext", 1f));
        Assert.Contains("\"Timertext\"", error.Message);
        Assert.Throws<MissingMethodException>(() => recorder.StartRoutine("NoSuchRoutine"));
    }

    [Fact]
    public void A_named_message_reaches_every_component_of_the_object_that_has_it()
    {
        var events = new List<string>();
        var host = TestEngines.Host();
        var target = host.Engine.Scenes.Create("enemy");
        target.AddRecorder("first", events);
        target.AddRecorder("second", events);
        // Has no Receive method; the message passes it over without an error.
        target.AddComponent(new StepCounter());

        target.SendMessage(nameof(Recorder.Receive), 12.5f);

        Assert.Equal(["first.awake", "second.awake", "first.receive 12.5", "second.receive 12.5"], events);
    }

    [Fact]
    public void Routines_wait_for_frames_end_of_frame_and_game_seconds_and_end_with_their_object()
    {
        var host = TestEngines.Host();
        var counter = host.Engine.Scenes.Create("c").AddComponent(new StepCounter());
        host.Frame();
        var routine = counter.StartRoutine(nameof(StepCounter.Sequence), "go");
        // A routine runs up to its first wait inside StartRoutine, so this entry is there before
        // any frame.
        Assert.Equal(["go:0"], counter.Trace);

        // One frame ends both waits: the routine resumes during it, then waits for the end of that
        // same frame.
        host.Frame();
        Assert.Equal(["go:0", "go:1", "go:end-of-frame"], counter.Trace);
        host.Seconds(0.5f);
        Assert.DoesNotContain("go:after-1s", counter.Trace);
        // Together with the 0.5 s above this makes 1.05 s, just past the wait of 1 s that began at
        // the end of the earlier frame.
        host.Seconds(0.55f);
        Assert.Contains("go:after-1s", counter.Trace);

        counter.SceneObject.SetActive(false);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Routines_stop_by_name()
    {
        var host = TestEngines.Host();
        var counter = host.Engine.Scenes.Create("c").AddComponent(new StepCounter());
        host.Frame();
        var routine = counter.StartRoutine(nameof(StepCounter.Sequence), "x");
        // Stops the routine at its first wait, so the five frames below add nothing after x:0.
        counter.StopRoutine(nameof(StepCounter.Sequence));
        host.Frames(5);

        Assert.False(routine.IsRunning);
        Assert.Equal(["x:0"], counter.Trace);
    }

    /// <summary>
    /// Shows progress through public state instead of a shared event list. Fire and Sequence are
    /// found by name, so the tests pass them with nameof, while WaitThenMark is started from its
    /// enumerator.
    /// </summary>
    private sealed class StepCounter : Behaviour
    {
        public int PhysicsSteps { get; private set; }
        public float StepTime { get; private set; }
        public bool Fired { get; private set; }
        public bool Marked { get; private set; }
        public List<string> Trace { get; } = [];

        protected internal override void FixedUpdate()
        {
            PhysicsSteps++;
            // Read inside the step, because the delta time seen here is the one the physics test
            // checks.
            StepTime = Time.DeltaTime;
        }

        public void Fire() => Fired = true;

        public IEnumerator<Wait?> WaitThenMark()
        {
            yield return Wait.ForSeconds(0.1f);
            Marked = true;
        }

        /// <summary>
        /// Goes through a wait for the next frame, for the end of a frame and for game seconds in
        /// turn, and adds an entry after each, so the last entry tells which wait the routine is
        /// in.
        /// </summary>
        public IEnumerator<Wait?> Sequence(string label)
        {
            Trace.Add($"{label}:0");
            yield return Wait.NextFrame;
            Trace.Add($"{label}:1");
            yield return Wait.EndOfFrame;
            Trace.Add($"{label}:end-of-frame");
            yield return Wait.ForSeconds(1f);
            Trace.Add($"{label}:after-1s");
        }
    }
}
