using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Merla.CommandLines;
using Merla.Game.Benchmark;
using Merla.Game.Leaderboards;
using Merla.Platform.Core;
using Merla.Platform.Device;
using Merla.Platform.Raylib.Host;
using Merla.Platform.Storage;

namespace Merla.App;

/// <summary>
/// `merla bench`: runs the three benchmark tests from the first scene to the report, unattended, in a
/// window or headless; or one test in loops (`--loops`), or the whole benchmark several times
/// (`--runs`). The benchmark runner runs the plan and submits its score (the median run of several;
/// never a headless one); this command drives the frames, prints each test's figures as the runner
/// reports them, says where the score went, and writes the run record as JSON and every measured
/// frame as CSV on request. Ctrl+C or closing the window stops it and still writes what was measured.
/// </summary>
internal sealed class BenchRun
{
    public const int Tests = 3;
    private static readonly TimeSpan SubmissionWait = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan StandingWait = TimeSpan.FromSeconds(10);
    private static readonly JsonSerializerOptions JsonOptions = new(RunRecord.JsonOptions)
    {
        WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Engine _engine;
    private readonly BenchOptions _options;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly CancellationToken _stop;
    private readonly TimeProvider _time;
    private long _started;
    private readonly BenchRepeats _repeats;
    private BenchmarkRunner? _runner;
    private FrameLog? _frameLog;
    private int _testNo;
    private double _testStart;

    /// <param name="time">
    /// The run's clock: the test time-outs, the records' timestamps and, headless, the frame times. A window
    /// run's frames are timed by the window itself, so whatever this clock says never reaches its meter.
    /// </param>
    public BenchRun(Engine engine, BenchOptions options, TimeProvider time, TextWriter output, TextWriter error, CancellationToken stop = default)
    {
        _engine = engine;
        _time = time;
        _options = options;
        _output = output;
        _error = error;
        _stop = stop;
        _repeats = new BenchRepeats(options, output);
    }

    private bool Looping => _options.Loops is not null;

    private string ModeNote => _options.Headless ? " (simulation only)" : "";

    private double TestTimeout => _options.TestTimeoutSeconds * (_options.FixedFrames ? 4 : 1);

    public int Run()
    {
        var plan = _options.Plan;
        var first = BenchmarkRunner.SceneName(plan.FirstTest);
        if (!_engine.Scenes.Exists(first)) throw new UsageException($"This build has no benchmark scene \"{first}\".");
        _engine.Rendering.SetScreenSize(_options.Resolution.Width, _options.Resolution.Height);
        _output.WriteLine(Introduction());
        _output.WriteLine(FigureNames);
        _engine.Device.TemperatureSensor.StartListening(0);
        try
        {
            _frameLog = _options.FrameLogPath is { } log ? OpenFrameLog(log) : null;
            if (_frameLog is null && _options.FrameLogPath is not null) return 1;
            _runner = BenchmarkRunner.Begin(_engine, plan, wallClock: _time);
            _runner.TestStarted += TestStarted;
            _runner.TestEnded += TestEnded;
            _runner.RunEnded += RunEnded;
            _started = _time.GetTimestamp();
            if (_options.Headless) RunHeadless();
            else RunWindow();
            // Not done when the window was closed or Ctrl+C pressed: what was measured so far.
            return Conclude(_runner.Stop());
        }
        finally
        {
            _frameLog?.Dispose();
            _engine.Device.TemperatureSensor.Terminate();
        }
    }

    /// <summary>The two frame-rate figures every line below gives, each under its own name.</summary>
    public const string FigureNames =
        "AVG FPS is the meter's running mean of its per-frame rates, which the score adds up; frames per second is frames over measured seconds, the figure to compare builds and machines with.";

    private string Introduction()
    {
        var what = Looping ? $"Test {_options.LoopTest} in {_options.Loops} loops" : _options.Plan.MostRuns > 1 ? "Repeated benchmark" : "Benchmark";
        var where = _options.Headless
            ? "headless: nothing is drawn, so every frame rate below is the simulation's, not the graphics', and no score goes to any leaderboard"
            : $"in a {_options.Resolution} window, the 3D view drawn at {ViewSize()}";
        var clock = _options.FixedFrames ? "; fixed frames: each drawn frame moves game time by 1/60 s (times the game speed)" : "";
        return $"{what} {where}{clock}.";
    }

    /// <summary>The size the tests draw their 3D view at, which the results compare by.</summary>
    private string ViewSize() =>
        _engine.Rendering.Display.FixedRenderSize is { } size ? BenchmarkSession.Size(size.Width, size.Height) : "the window's size";

    private FrameLog? OpenFrameLog(string path)
    {
        try
        {
            return new FrameLog(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error.WriteLine($"merla bench: the frame log {Path.GetFullPath(path)} cannot be written: {e.Message}");
            return null;
        }
    }

    /// <summary>Seconds since the run began.</summary>
    private double Now() => _time.GetElapsedTime(_started).TotalSeconds;

    /// <summary>Each frame moves by the time since the last one began, read once a frame.</summary>
    private void RunHeadless()
    {
        _engine.RunFrame(0f);
        double last = Now();
        AfterFrame(last);
        while (!_engine.App.QuitRequested)
        {
            double now = Now();
            _engine.RunFrame((float)(now - last));
            last = now;
            AfterFrame(now);
        }
    }

    private void RunWindow()
    {
        var host = new WindowHost(_engine, new WindowOptions
        {
            Width = _options.Resolution.Width,
            Height = _options.Resolution.Height,
            Resizable = !_options.FixedResolution,
        });
        host.FrameDone = _ => AfterFrame(Now());
        host.Run();
    }

    /// <summary>After each frame: ends the frames when the runner is done, stopped, or its test is overdue.</summary>
    private void AfterFrame(double now)
    {
        if (_runner!.IsDone) _engine.App.Quit();
        else if (_stop.IsCancellationRequested) _engine.App.Quit();
        else if (now - _testStart > TestTimeout)
        {
            _runner.Stop($"test {_testNo} did not end within {TestTimeout:0} s.");
            _engine.App.Quit();
        }
    }

    private void TestStarted(int testNo)
    {
        _testNo = testNo;
        _testStart = Now();
    }

    private void TestEnded(TestMeasurement test)
    {
        _output.WriteLine(Describe(test.Figures));
        _output.WriteLine(Machine(test.Figures));
        if (Runtime(test.Figures) is { } runtime) _output.WriteLine(runtime);
        LogFrames(test);
        if (Looping) LoopEnded(test);
    }

    private void LogFrames(TestMeasurement test)
    {
        if (_frameLog is null) return;
        _frameLog.Write(test.Figures.Test, _runner!.Runs.Count + 1, _runner.Loops.Count + 1, test.Frames);
        if (test.Frames.Dropped > 0)
            _error.WriteLine($"merla bench: the frame log holds the first {test.Frames.Count} frames of test {test.Figures.Test}; {test.Frames.Dropped} later ones were measured but not kept.");
    }

    private void LoopEnded(TestMeasurement test)
    {
        var temperature = _engine.Device.Plugin.Call(DevicePluginCalls.BatteryTemperature) is float t && float.IsFinite(t) ? Math.Round(t, 1) : (double?)null;
        var ambient = _engine.Device.TemperatureSensor.GetSensorValues() is [var a, ..] && float.IsFinite(a) ? Math.Round(a, 1) : (double?)null;
        var loop = new BenchLoop(_repeats.Loops.Count + 1, test.Figures, temperature, ambient, Math.Round(Environment.WorkingSet / (1024.0 * 1024.0), 1));
        _repeats.Loops.Add(loop);
        _output.WriteLine(DescribeLoop(loop));
    }

    private string DescribeLoop(BenchLoop loop)
    {
        var f = loop.Figures;
        var temperatures = loop.BatteryTemperatureCelsius is null && loop.AmbientTemperatureCelsius is null ? "temperature not measured"
            : string.Join(", ", new[] { Celsius("battery", loop.BatteryTemperatureCelsius), Celsius("ambient", loop.AmbientTemperatureCelsius) }.Where(s => s is not null));
        return FormattableString.Invariant(
            $"Loop {loop.Loop}/{_options.Loops}: score {f.Score}; AVG FPS {f.AvgFps}; {f.FramesPerSecond:0.00} frames per second; 99th percentile {f.P99FrameMs:0.00} ms; {temperatures}; resident memory {loop.ResidentMemoryMegabytes:0} MB.");
    }

    private static string? Celsius(string what, double? value) => value is { } v ? FormattableString.Invariant($"{what} {v:0.0} °C") : null;

    private void RunEnded(RunRecord record)
    {
        if (_options.Plan.MostRuns > 1)
            _output.WriteLine(FormattableString.Invariant($"Run {_runner!.Runs.Count}: score {record.Score}; AVG FPS {record.AverageFps}; {record.FramesPerSecond:0.00} frames per second{ModeNote}."));
    }

    /// <summary>After the frames: the summary, where the score went, the files and the exit code.</summary>
    private int Conclude(BenchmarkResult result)
    {
        if (result.Failure is not null)
        {
            _error.WriteLine($"merla bench: {result.Failure}");
            return 1;
        }
        var runs = _repeats.SummariseRuns(result);
        var loops = _repeats.SummariseLoops();
        var record = result.Run;
        var outcome = result.Submission is { } submission ? Outcome(submission) : null;
        if (outcome is not null && record is not null && !Looping) Say(record, outcome);
        bool offered = outcome is { State: not SubmissionState.NotSubmitted };
        // The store's own reasons may name local files; the results file only says why nothing was sent.
        var reason = outcome is null ? "stopped before the end" : offered ? null : outcome.Reason;
        if (!result.Interrupted && !Looping && record is not null) PrintResultLines(record);
        var refreshRate = _engine.Rendering.Statistics.RefreshRate;
        var report = new BenchReport(record, StoreKind(), offered ? ReportedState(outcome!) : BenchReport.NotSubmitted, reason,
            refreshRate > 0 ? refreshRate : null, result.Interrupted, loops, runs);
        int code = _options.JsonPath is { } path ? WriteJson(path, report) : 0;
        if (result.Interrupted)
        {
            _error.WriteLine($"merla bench: stopped before the end{(_options.JsonPath is null ? "" : "; what was measured is in the results file")}.");
            return 1;
        }
        return outcome?.State == SubmissionState.NotStored ? 1 : code;
    }

    /// <summary>
    /// The lines result parsers read, for drawn runs only: a headless run's rates are the simulation's,
    /// and a parser cannot tell them from graphics results.
    /// </summary>
    private void PrintResultLines(RunRecord record)
    {
        if (record.Mode == RunRecord.WindowMode)
            foreach (var line in BenchResultLines.For(record)) _output.WriteLine(line);
        else
            _output.WriteLine(BenchResultLines.NoneHeadless);
    }

    /// <summary>The submission's outcome, waiting a while for the store to answer.</summary>
    private static SubmissionOutcome Outcome(Task<SubmissionOutcome> submission) =>
        submission.Wait(SubmissionWait)
            ? submission.Result
            : SubmissionOutcome.NotStored($"the leaderboard had not answered after {SubmissionWait.TotalSeconds:0} s");

    /// <summary>The run's standing if the board gives it in a while; the score is already settled, so nothing is lost without it.</summary>
    private static string? Standing(SubmissionOutcome outcome) =>
        outcome.Standing is { } standing && standing.Wait(StandingWait) ? standing.Result : null;

    private void Say(RunRecord record, SubmissionOutcome outcome)
    {
        _output.WriteLine(FormattableString.Invariant($"Average: score {record.Score}; AVG FPS {record.AverageFps}; {record.FramesPerSecond:0.00} frames per second{ModeNote}."));
        _output.WriteLine(outcome.State == SubmissionState.NotSubmitted ? $"Leaderboard: {outcome.Describe()}." : $"Leaderboard: the score is {outcome.Describe()}.");
        if (outcome.Address is { } address) _output.WriteLine($"Results page: {address}");
        if (Standing(outcome) is { } standing) _output.WriteLine($"Standing: {standing} on the shared board.");
        if (outcome.State == SubmissionState.NotStored) _error.WriteLine($"merla bench: the score was not stored: {outcome.Reason}");
    }

    private static string ReportedState(SubmissionOutcome outcome) => outcome.State switch
    {
        SubmissionState.Stored => BenchReport.Stored,
        SubmissionState.Kept => BenchReport.Kept,
        _ => BenchReport.NotStored,
    };

    /// <summary>The store by its kind only: the results file is for sharing and holds no local paths or accounts.</summary>
    private string StoreKind() => _engine.Leaderboard?.Description ?? "none";

    private string Describe(RunTestRecord r)
    {
        var figures = FormattableString.Invariant($"Test {r.Test}/{Tests}: score {r.Score}; AVG FPS {r.AvgFps}, min {r.MinFps}, max {r.MaxFps}{ModeNote}; ");
        var rate = FormattableString.Invariant($"{r.Frames} frames in {r.Seconds:0.0} s, {r.FramesPerSecond:0.00} frames per second; ");
        var times = FormattableString.Invariant($"frame time median {r.MedianFrameMs:0.00} ms, 95th {r.P95FrameMs:0.00} ms, 99th {r.P99FrameMs:0.00} ms; 1% low {r.OnePercentLowFps:0.0} fps; ");
        var length = FormattableString.Invariant($"{r.Stalls} stalls, {r.ResourcesCreated} resources created while measuring");
        var capped = r.Capped ? " [CAPPED: the rate sat at the display's refresh rate or the meter's target; it measures the cap, not the machine]" : "";
        var ceiling = r.MaxFps >= FrameRate.MaxSample ? $" [frames faster than the meter's ceiling of {FrameRate.MaxSample} fps count as {FrameRate.MaxSample}]" : "";
        return figures + rate + times + length + capped + ceiling;
    }

    /// <summary>"  Machine during test 2: other programs 2.31 cores, steal 0.000 cores, load average 3.1 to 4.0, frequency not measured."</summary>
    private static string Machine(RunTestRecord r)
    {
        var d = r.Disturbance;
        string Figure(double? value, string format, string unit) => value is { } v ? v.ToString(format, CultureInfo.InvariantCulture) + unit : BenchmarkReport.NotMeasured;
        var load = d?.LoadAverageStart is null && d?.LoadAverageEnd is null ? BenchmarkReport.NotMeasured
            : $"{Figure(d.LoadAverageStart, "0.0#", "")} to {Figure(d.LoadAverageEnd, "0.0#", "")}";
        var line = $"  Machine during test {r.Test}: other programs {Figure(d?.OtherCores, "0.00", " cores")}, steal {Figure(d?.StealCores, "0.000", " cores")}, load average {load}, frequency {Figure(d?.FrequencyMhz, "0", " MHz")}.";
        var warnings = TestWarnings.Of(r);
        return warnings.Count == 0 ? line : line + " [" + string.Join(" ", warnings) + "]";
    }

    /// <summary>"  Runtime during test 2: 0 garbage collections (0 full), 0.0 ms paused; 12 methods compiled in 3.1 ms."; null when not counted.</summary>
    private static string? Runtime(RunTestRecord r) => r.Runtime is not { } rt ? null : FormattableString.Invariant(
        $"  Runtime during test {r.Test}: {rt.GarbageCollections} garbage collections ({rt.FullCollections} full), {rt.GcPauseMs:0.0} ms paused; {rt.MethodsCompiled} methods compiled in {rt.JitMs:0.0} ms.");

    /// <summary>Written to a temporary file first, so a failed write never leaves half a file behind.</summary>
    private int WriteJson(string path, BenchReport report)
    {
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var temporary = full + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(report, JsonOptions));
            File.Move(temporary, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error.WriteLine($"merla bench: the results could not be written to {full}: {e.Message}");
            return 1;
        }
        _output.WriteLine($"Results written to {full}.");
        return 0;
    }
}
