using Merla.Platform.Core;
using Merla.Platform.Storage;

namespace Merla.Game.Benchmark;

/// <summary>
/// Owns a benchmark from its first test to its submission: loads each run's (or loop's) first test,
/// keeps the run's session across the loads, takes each test's measurement from its sequence
/// controller, decides whether another run or loop is due, and submits the one score the plan stands
/// for. The menu and the command line start it and hear from it through its events and
/// <see cref="Completion"/>. A test scene opened with no runner waiting for it gets one of its own:
/// from test 1 a whole benchmark, from a later test an incomplete run that submits nothing.
/// </summary>
public sealed class BenchmarkRunner
{
    public const string SceneNamePrefix = "AutoTest";
    public const int LastTest = 3;

    private readonly Engine _engine;
    private readonly Action<string> _load;
    private readonly TaskCompletionSource<BenchmarkResult> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<RunRecord> _runs = [];
    private readonly Dictionary<string, string?> _tokens = [];
    private readonly List<TestMeasurement> _loops = [];
    private RunRecord? _lastLoop;
    private int? _expectedTest;
    private string? _awaitedScene;
    private DueSubmission? _dueSubmission;

    private BenchmarkRunner(Engine engine, BenchmarkPlan plan, Action<string> load, TimeProvider? wallClock)
    {
        _engine = engine;
        _load = load;
        Plan = plan;
        WallClock = wallClock ?? TimeProvider.System;
        Session = new BenchmarkSession(engine, plan.Clock);
    }

    public BenchmarkPlan Plan { get; }

    /// <summary>The clock a run's record takes its date from.</summary>
    public TimeProvider WallClock { get; }

    /// <summary>The run (or loop) going on, or the last one.</summary>
    public BenchmarkSession Session { get; private set; }

    public IReadOnlyList<RunRecord> Runs => _runs;

    public IReadOnlyList<TestMeasurement> Loops => _loops;

    /// <summary>Which loop or run of a repeated benchmark this is, for the progress shown; null when not repeated.</summary>
    public BenchmarkRepeat? Repeat =>
        Plan.Looping ? new BenchmarkRepeat(BenchmarkRepeat.Loop, Math.Min(_loops.Count + 1, Plan.Loops!.Value), Plan.Loops.Value)
        : Plan.MostRuns > 1 ? new BenchmarkRepeat(BenchmarkRepeat.Run, Math.Min(_runs.Count + 1, Plan.MostRuns), Plan.MostRuns)
        : null;

    /// <summary>A test's scene has joined the run (its number).</summary>
    public event Action<int>? TestStarted;

    /// <summary>A test has ended with this measurement, which the session now holds.</summary>
    public event Action<TestMeasurement>? TestEnded;

    /// <summary>A whole run has ended with this record (before the next run, if one is due, begins).</summary>
    public event Action<RunRecord>? RunEnded;

    /// <summary>Done: submitted, looped through, stopped or failed.</summary>
    public Task<BenchmarkResult> Completion => _completion.Task;

    public bool IsDone => _completion.Task.IsCompleted;

    public static string SceneName(int testNo) => SceneNamePrefix + TextForms.Int(testNo);

    /// <summary>Starts a benchmark: its first test's scene loads through <paramref name="load"/> (by default at the end of this frame).</summary>
    public static BenchmarkRunner Begin(Engine engine, BenchmarkPlan plan, Action<string>? load = null, TimeProvider? wallClock = null)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var runner = new BenchmarkRunner(engine, plan, load ?? engine.Scenes.LoadScene, wallClock);
        BenchmarkRunnerHolder.Hold(engine, runner);
        runner.BeginPass();
        return runner;
    }

    /// <summary>The runner test <paramref name="testNo"/>'s scene belongs to: the one waiting for it, else a new one that starts with it.</summary>
    public static BenchmarkRunner Join(Engine engine, int testNo)
    {
        var runner = BenchmarkRunnerHolder.Current(engine) is { } held && held.Expects(testNo) ? held : null;
        if (runner is null)
        {
            runner = new BenchmarkRunner(engine, new BenchmarkPlan(), engine.Scenes.LoadScene, null);
            BenchmarkRunnerHolder.Hold(engine, runner);
        }
        runner.Enter(testNo);
        return runner;
    }

    /// <summary>The runner of the benchmark going on, if any.</summary>
    public static BenchmarkRunner? Current(Engine engine) => BenchmarkRunnerHolder.Current(engine);

    private bool Expects(int testNo) => !IsDone && _expectedTest == testNo;

    private void Enter(int testNo)
    {
        _expectedTest = null;
        _awaitedScene = null;
        Session.EnterTest(testNo);
        TestStarted?.Invoke(testNo);
    }

    /// <summary>A new run or loop: a fresh session and the first test's scene.</summary>
    private void BeginPass()
    {
        Session = new BenchmarkSession(_engine, Plan.Clock);
        _expectedTest = Plan.FirstTest;
        _awaitedScene = SceneName(Plan.FirstTest);
        _load(_awaitedScene);
    }

    /// <summary>
    /// From the test's sequence controller when its battle has ended, with what its meter measured
    /// (null: the scene has no meter). May begin the next run or loop at once.
    /// </summary>
    public void EndTest(int testNo, TestMeasurement? measured)
    {
        Session.LeaveTest();
        if (IsDone) return;
        if (measured is null)
        {
            Stop($"scene \"{SceneName(testNo)}\" has no frame-rate meter.");
            return;
        }
        Session.Add(measured);
        TestEnded?.Invoke(measured);
        if (Plan.Looping) EndLoop();
        else if (testNo < LastTest) Expect(testNo + 1);
        else EndRun();
    }

    /// <summary>The next test's scene is loaded when the controller's countdown asks for it (<see cref="LoadTestAfter"/>).</summary>
    private void Expect(int testNo)
    {
        _expectedTest = testNo;
        _awaitedScene = SceneName(testNo);
    }

    /// <summary>
    /// From the countdown of test <paramref name="testNo"/> at its end: loads the test this runner waits for,
    /// or, when it waits for none (it stopped), the test after that one, which then starts a run of its own.
    /// </summary>
    public void LoadTestAfter(int testNo) => _engine.Scenes.LoadScene(SceneName(_expectedTest ?? testNo + 1));

    private void EndLoop()
    {
        _loops.Add(Session.Tests[^1]);
        _lastLoop = Session.Conclude(WallClock.GetLocalNow());
        if (_loops.Count < Plan.Loops) BeginPass();
        else Complete(Result(Task.FromResult(SubmissionOutcome.NotSubmitted("a looped test is not submitted"))));
    }

    private void EndRun()
    {
        var record = Session.Conclude(WallClock.GetLocalNow());
        _runs.Add(record);
        _tokens[record.RunId] = Session.TokenNow;
        RunEnded?.Invoke(record);
        if (RunAgain()) BeginPass();
    }

    /// <summary>Fewer runs than asked for, or a test whose spread (over the undisturbed runs) is still above the one asked for, with runs left.</summary>
    private bool RunAgain()
    {
        if (_runs.Count >= Plan.MostRuns) return false;
        if (_runs.Count < Plan.Runs) return true;
        return Plan.UntilSpread is { } target && UndisturbedRuns.Spreads(_runs).Any(s => s.SpreadPercent is not { } spread || spread > target);
    }

    /// <summary>
    /// From the last test's report when its submission is due: the plan's one score (this run's, or the
    /// median run's of several) goes through <paramref name="send"/>, unless the run is incomplete
    /// (<paramref name="incompleteness"/> says why) or nothing can send it.
    /// </summary>
    public Task<SubmissionOutcome> Submit(string? incompleteness, Func<RunRecord, Task<SubmissionOutcome>>? send)
    {
        if (IsDone) return Task.FromResult(SubmissionOutcome.NotSubmitted("the benchmark was stopped"));
        var refusal = Plan.Looping ? "a looped test is not submitted"
            : incompleteness is not null ? "the run is incomplete: " + incompleteness
            : send is null ? "no leaderboard is wired"
            : null;
        var outcome = refusal is null ? send!(Chosen()!) : Task.FromResult(SubmissionOutcome.NotSubmitted(refusal));
        Complete(Result(outcome));
        return outcome;
    }

    /// <summary>The shared board's token of a whole run of this benchmark, if it had given one by the run's end.</summary>
    public string? TokenOf(RunRecord run) => _tokens.GetValueOrDefault(run.RunId);

    /// <summary>
    /// From the last test's report (<paramref name="report"/>): the submission is due <paramref name="delay"/>
    /// seconds of game time from now. Then <paramref name="sender"/> says how the scene sends a run, the plan's
    /// score goes through it (<see cref="Submit"/>) and <paramref name="submitted"/> hears where it went. A
    /// report gone before then (its scene was left) submits nothing, and so does the report of a run after
    /// which another run has begun: that is not this benchmark's end.
    /// </summary>
    public void SubmitAfter(Behaviour report, float delay, string? incompleteness,
        Func<Func<RunRecord, Task<SubmissionOutcome>>?> sender, Action<Task<SubmissionOutcome>> submitted)
    {
        if (IsDone || _expectedTest is not null) return;
        _dueSubmission = new DueSubmission(report, _engine.Time.ElapsedPrecise + Math.Max(0f, delay), incompleteness, sender, submitted);
    }

    private void SubmitIfDue()
    {
        if (_dueSubmission is not { } due || _engine.Time.ElapsedPrecise < due.At) return;
        _dueSubmission = null;
        if (!due.Report.Exists) return;
        due.Submitted(Submit(due.Incompleteness, due.Sender()));
    }

    private sealed record DueSubmission(Behaviour Report, double At, string? Incompleteness,
        Func<Func<RunRecord, Task<SubmissionOutcome>>?> Sender, Action<Task<SubmissionOutcome>> Submitted);

    /// <summary>Ends the benchmark before its end: stopped (no <paramref name="failure"/>) or unable to go on. What was measured stays in the result.</summary>
    public BenchmarkResult Stop(string? failure = null)
    {
        if (!IsDone) Complete(Result(null) with { Failure = failure, Interrupted = failure is null });
        return Completion.Result;
    }

    /// <summary>
    /// Once a frame: a submission that has come due goes out, and a scene this runner waits for that loaded
    /// without a sequence controller ends the benchmark.
    /// </summary>
    internal void Frame()
    {
        if (IsDone) return;
        SubmitIfDue();
        if (_awaitedScene is not { } scene) return;
        if (_engine.Scenes.PendingLoad is null && _engine.Scenes.ActiveSceneName == scene) Stop($"scene \"{scene}\" has no benchmark controller.");
    }

    private BenchmarkResult Result(Task<SubmissionOutcome>? submission) => new()
    {
        Run = Chosen() ?? (Session.Tests.Count > 0 ? Session.Record ?? Session.BuildRecord(WallClock.GetLocalNow()) : null),
        Runs = [.. _runs],
        MedianRun = _runs.Count == 0 ? 0 : MedianIndex() + 1,
        Loops = [.. _loops],
        Submission = submission,
    };

    /// <summary>The run the plan stands for: the median of the whole runs, else the last loop.</summary>
    private RunRecord? Chosen() => _runs.Count > 0 ? _runs[MedianIndex()] : _lastLoop;

    /// <summary>Runs other programs disturbed are left out of the median while an undisturbed one exists.</summary>
    private int MedianIndex() => UndisturbedRuns.MedianIndex(_runs);

    private void Complete(BenchmarkResult result)
    {
        Session.LeaveTest();
        _completion.TrySetResult(result);
    }
}
