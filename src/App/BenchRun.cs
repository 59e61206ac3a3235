using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Merla.Game.Benchmark;
using Merla.Platform.Core;
using Merla.Platform.Device;
using Merla.Platform.Raylib.Host;
using Merla.Platform.Storage;

namespace Merla.App;

/// <summary>
/// `merla bench`: runs the three benchmark tests from the first scene to the report, unattended, in a
/// window or headless; or one test in loops (`--loops`), or the whole benchmark several times
/// (`--runs`). Prints each test's figures, submits the run (the median one of several; never a
/// headless one), says where the score went, and writes the run record as JSON and every measured
/// frame as CSV on request. Ctrl+C or closing the window stops it and still writes what was measured.
/// </summary>
internal sealed class BenchRun
{
    public const string FirstTest = "AutoTest1";
    public const int Tests = 3;
    private static readonly TimeSpan SubmissionWait = TimeSpan.FromSeconds(30);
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
    private RunRecord? _lastLoop;
    private FrameLog? _frameLog;
    private string _scene = "";
    private AutoTestManager? _manager;
    private bool _testHandled;
    private double _testStart;
    private float _masterVolume;
    private string? _failure;
    private bool _done;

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

    private string Clock => _options.FixedFrames ? RunRecord.FixedFramesClock : RunRecord.RealClock;

    private bool Looping => _options.Loops is not null;

    private string ModeNote => _options.Headless ? " (simulation only)" : "";

    private double TestTimeout => _options.TestTimeoutSeconds * (_options.FixedFrames ? 4 : 1);

    public int Run()
    {
        var first = Looping ? AutoTestManager.SceneNamePrefix + _options.LoopTest.ToString(CultureInfo.InvariantCulture) : FirstTest;
        if (!_engine.Scenes.Exists(first)) throw new UsageException($"This build has no benchmark scene \"{first}\".");
        _engine.Rendering.SetScreenSize(_options.Resolution.Width, _options.Resolution.Height);
        _output.WriteLine(Introduction());
        _masterVolume = _engine.Audio.MasterVolume;
        _engine.Device.TemperatureSensor.StartListening(0);
        try
        {
            _frameLog = _options.FrameLogPath is { } log ? OpenFrameLog(log) : null;
            if (_frameLog is null && _options.FrameLogPath is not null) return 1;
            Begin(first);
            _started = _time.GetTimestamp();
            if (_options.Headless) RunHeadless();
            else RunWindow();
            return Conclude();
        }
        finally
        {
            _frameLog?.Dispose();
            _engine.Device.TemperatureSensor.Terminate();
        }
    }

    private string Introduction()
    {
        var what = Looping ? $"Test {_options.LoopTest} in {_options.Loops} loops" : _repeats.MaxRuns > 1 ? "Repeated benchmark" : "Benchmark";
        var where = _options.Headless
            ? "headless: nothing is drawn, so every frame rate below is the simulation's, not the graphics', and no score goes to any leaderboard"
            : $"in a {_options.Resolution} window";
        var clock = _options.FixedFrames ? "; fixed frames: each drawn frame moves game time by 1/60 s (times the game speed)" : "";
        return $"{what} {where}{clock}.";
    }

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

    /// <summary>A new run (or loop) of the benchmark, from the scene <paramref name="scene"/>.</summary>
    private void Begin(string scene)
    {
        var session = BenchmarkSession.Begin(_engine, Clock);
        session.SubmitsScore = false;
        session.Repeat = Looping ? new BenchmarkRepeat(BenchmarkRepeat.Loop, _repeats.Loops.Count + 1, _options.Loops!.Value)
            : _repeats.MaxRuns > 1 ? new BenchmarkRepeat(BenchmarkRepeat.Run, _repeats.Runs.Count + 1, _repeats.MaxRuns) : null;
        _engine.Audio.MasterVolume = _masterVolume;
        _engine.Scenes.LoadScene(scene);
        _scene = "";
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

    private void AfterFrame(double now)
    {
        if (_done) return;
        if (_stop.IsCancellationRequested)
        {
            _engine.App.Quit();
            return;
        }
        if (_engine.Scenes.ActiveSceneName != _scene) EnterScene(now);
        if (_manager is null) Stop($"scene \"{_scene}\" has no benchmark controller.");
        else if (_manager.Ended && !_testHandled) TestEnded();
        else if (!_manager.Ended && now - _testStart > TestTimeout) Stop($"test {_manager.testNo} did not end within {TestTimeout:0} s.");
    }

    private void EnterScene(double now)
    {
        _scene = _engine.Scenes.ActiveSceneName;
        _manager = _engine.Scenes.FindComponent<AutoTestManager>();
        _testHandled = false;
        _testStart = now;
    }

    private void TestEnded()
    {
        _testHandled = true;
        var session = _manager!.Session!;
        var test = session.Tests.LastOrDefault(t => t.Figures.Test == _manager.testNo);
        if (test is null)
        {
            Stop($"scene \"{_scene}\" has no frame-rate meter.");
            return;
        }
        _output.WriteLine(Describe(test.Figures));
        LogFrames(test);
        if (Looping) LoopEnded(test);
        else if (_manager.testNo == AutoTestManager.LastTest) RunEnded(session);
    }

    private void LogFrames(TestMeasurement test)
    {
        if (_frameLog is null) return;
        _frameLog.Write(test.Figures.Test, _repeats.Runs.Count + 1, _repeats.Loops.Count + 1, test.Frames);
        if (test.Frames.Dropped > 0)
            _error.WriteLine($"merla bench: the frame log holds the first {test.Frames.Count} frames of test {test.Figures.Test}; {test.Frames.Dropped} later ones were measured but not kept.");
    }

    private void LoopEnded(TestMeasurement test)
    {
        var temperature = _engine.Device.Plugin.Call(DevicePluginCalls.BatteryTemperature) is float t && float.IsFinite(t) ? Math.Round(t, 1) : (double?)null;
        var ambient = _engine.Device.TemperatureSensor.GetSensorValues() is [var a, ..] && float.IsFinite(a) ? Math.Round(a, 1) : (double?)null;
        var loop = new BenchLoop(_repeats.Loops.Count + 1, test.Figures, temperature, ambient, Math.Round(Environment.WorkingSet / (1024.0 * 1024.0), 1));
        _repeats.Loops.Add(loop);
        _lastLoop = _manager!.Session!.BuildRecord(_time.GetLocalNow());
        _output.WriteLine(DescribeLoop(loop));
        if (_repeats.Loops.Count < _options.Loops) Begin(_scene);
        else Finish();
    }

    private string DescribeLoop(BenchLoop loop)
    {
        var f = loop.Figures;
        var temperatures = loop.BatteryTemperatureCelsius is null && loop.AmbientTemperatureCelsius is null ? "temperature not measured"
            : string.Join(", ", new[] { Celsius("battery", loop.BatteryTemperatureCelsius), Celsius("ambient", loop.AmbientTemperatureCelsius) }.Where(s => s is not null));
        return FormattableString.Invariant(
            $"Loop {loop.Loop}/{_options.Loops}: score {f.Score}; average {f.AvgFps} fps ({BenchRepeats.FramesPerSecond(f):0.00} frames a second); 99th percentile {f.P99FrameMs:0.00} ms; {temperatures}; resident memory {loop.ResidentMemoryMegabytes:0} MB.");
    }

    private static string? Celsius(string what, double? value) => value is { } v ? FormattableString.Invariant($"{what} {v:0.0} °C") : null;

    private void RunEnded(BenchmarkSession session)
    {
        var record = session.BuildRecord(_time.GetLocalNow());
        _repeats.Runs.Add(record);
        if (_repeats.MaxRuns > 1) _output.WriteLine($"Run {_repeats.Runs.Count}: score {record.Score}, frame rate {record.AverageFps} fps{ModeNote}.");
        if (_repeats.RunAgain()) Begin(FirstTest);
        else Finish();
    }

    private void Finish()
    {
        _done = true;
        _engine.App.Quit();
    }

    private void Stop(string failure)
    {
        _failure = failure;
        Finish();
    }

    /// <summary>After the frames: the summary, the submission, the files and the exit code.</summary>
    private int Conclude()
    {
        if (_failure is not null)
        {
            _error.WriteLine($"merla bench: {_failure}");
            return 1;
        }
        bool interrupted = !_done;
        var runs = _repeats.SummariseRuns();
        var loops = _repeats.SummariseLoops();
        var record = runs is not null ? runs.All[runs.MedianRun - 1] : Looping ? _lastLoop : _repeats.Runs.LastOrDefault() ?? PartialRecord();
        var outcome = interrupted || Looping || record is null ? null : Submit(record);
        bool submitted = outcome is not null && !record!.IsHeadless;
        // The store's own reasons may name local files; the results file only says why nothing was sent.
        var reason = submitted ? null : interrupted ? "stopped before the end" : Looping ? "a looped test is not submitted" : outcome?.Reason;
        if (!interrupted && !Looping && record is not null)
            foreach (var line in BenchResultLines.For(record)) _output.WriteLine(line);
        var refreshRate = _engine.Rendering.Statistics.RefreshRate;
        var report = new BenchReport(record, StoreKind(), submitted ? SubmissionState(outcome!) : BenchReport.NotSubmitted, reason,
            refreshRate > 0 ? refreshRate : null, interrupted, loops, runs);
        int code = _options.JsonPath is { } path ? WriteJson(path, report) : 0;
        if (interrupted)
        {
            _error.WriteLine($"merla bench: stopped before the end{(_options.JsonPath is null ? "" : "; what was measured is in the results file")}.");
            return 1;
        }
        return submitted && outcome!.State == Platform.Storage.SubmissionState.NotStored ? 1 : code;
    }

    /// <summary>An interrupted run's tests measured so far.</summary>
    private RunRecord? PartialRecord() =>
        _manager?.Session is { Tests.Count: > 0 } session ? session.BuildRecord(_time.GetLocalNow()) : null;

    /// <summary>Submits the run as the report would, then says where the score went.</summary>
    private SubmissionOutcome Submit(RunRecord record)
    {
        var board = _engine.Scenes.Create("BenchLeaderboard").AddComponent(new Leaderboard());
        var model = _engine.Device.Info.DeviceModel;
        board.AddRun(model, model, record.Score, -1, record);
        var outcome = board.LastSubmission.Wait(SubmissionWait)
            ? board.LastSubmission.Result
            : SubmissionOutcome.NotStored($"the leaderboard had not answered after {SubmissionWait.TotalSeconds:0} s");
        _output.WriteLine($"Average: score {record.Score}, frame rate {record.AverageFps} fps{ModeNote}.");
        _output.WriteLine(record.IsHeadless ? $"Leaderboard: not submitted: {outcome.Reason}." : $"Leaderboard: the score is {outcome.Describe()}.");
        if (outcome.State == Platform.Storage.SubmissionState.NotStored && !record.IsHeadless) _error.WriteLine($"merla bench: the score was not stored: {outcome.Reason}");
        return outcome;
    }

    private static string SubmissionState(SubmissionOutcome outcome) => outcome.State switch
    {
        Platform.Storage.SubmissionState.Stored => BenchReport.Stored,
        Platform.Storage.SubmissionState.Kept => BenchReport.Kept,
        _ => BenchReport.NotStored,
    };

    /// <summary>The store by its kind only: the results file is for sharing and holds no local paths or accounts.</summary>
    private string StoreKind() => _engine.Leaderboard?.Description ?? "none";

    private string Describe(RunTestRecord r)
    {
        var figures = FormattableString.Invariant($"Test {r.Test}/{Tests}: score {r.Score}; fps max {r.MaxFps}, min {r.MinFps}, avg {r.AvgFps}{ModeNote}; ");
        var times = FormattableString.Invariant($"frame time median {r.MedianFrameMs:0.00} ms, 95th {r.P95FrameMs:0.00} ms, 99th {r.P99FrameMs:0.00} ms; 1% low {r.OnePercentLowFps:0.0} fps; ");
        var length = FormattableString.Invariant($"{r.Frames} frames in {r.Seconds:0.0} s; {r.Stalls} stalls, {r.ResourcesCreated} resources created while measuring");
        var capped = r.Capped ? " [CAPPED: the rate sat at the display's refresh rate or the meter's target; it measures the cap, not the machine]" : "";
        var ceiling = r.MaxFps >= FrameRate.MaxSample ? $" [frames faster than the meter's ceiling of {FrameRate.MaxSample} fps count as {FrameRate.MaxSample}]" : "";
        return figures + times + length + capped + ceiling;
    }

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
