using System.Diagnostics;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Merla.Game.Benchmark;
using Merla.Platform.Core;
using Merla.Platform.Raylib.Host;

namespace Merla.App;

/// <summary>
/// `merla bench`: runs the three benchmark tests from the first scene to the report, unattended, in a
/// window or headless, prints each test's figures and the average, and writes them as JSON on request.
/// </summary>
internal sealed class BenchRun
{
    public const string FirstTest = "AutoTest1";
    public const int Tests = 3;
    private static readonly TimeSpan SubmissionWait = TimeSpan.FromSeconds(30);
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Engine _engine;
    private readonly BenchOptions _options;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly List<BenchTestResult> _results = [];
    private readonly Stopwatch _clock = new();
    private string _scene = "";
    private AutoTestManager? _manager;
    private FPS? _meter;
    private double _testStart;
    private int _refreshRate;
    private string? _failure;

    public BenchRun(Engine engine, BenchOptions options, TextWriter output, TextWriter error)
    {
        _engine = engine;
        _options = options;
        _output = output;
        _error = error;
    }

    public int Run()
    {
        if (!_engine.Scenes.Exists(FirstTest)) throw new UsageException($"This build has no benchmark scene \"{FirstTest}\".");
        _engine.Rendering.SetScreenSize(_options.Resolution.Width, _options.Resolution.Height);
        _output.WriteLine(_options.Headless
            ? "Headless run: nothing is drawn, so every frame rate below is the simulation's, not the graphics'."
            : $"Benchmark in a {_options.Resolution} window.");
        _engine.Scenes.LoadScene(FirstTest);
        _clock.Start();
        if (_options.Headless) RunHeadless();
        else RunWindow();
        if (_failure is not null)
        {
            _error.WriteLine($"merla bench: {_failure}");
            return 1;
        }
        bool stored = _manager?.LeaderboardComponent?.LastSubmission is { } submission && submission.Wait(SubmissionWait) && submission.Result.State == Merla.Platform.Storage.SubmissionState.Stored;
        var report = Report(stored);
        _output.WriteLine($"Average: score {report.AverageScore}, frame rate {report.AverageFps} fps{ModeNote}.");
        _output.WriteLine(stored ? $"Leaderboard: the score is stored ({report.Leaderboard})." : "Leaderboard: the score could not be stored now; it is kept and sent at the next start.");
        return _options.JsonPath is { } path ? WriteJson(path, report) : 0;
    }

    private string ModeNote => _options.Headless ? " (simulation only)" : "";

    private void RunHeadless()
    {
        _engine.RunFrame(0f);
        AfterFrame();
        var last = _clock.Elapsed;
        while (!_engine.App.QuitRequested)
        {
            var now = _clock.Elapsed;
            _engine.RunFrame((float)(now - last).TotalSeconds);
            last = now;
            AfterFrame();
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
        host.FrameDone = _ =>
        {
            _refreshRate = host.RefreshRate;
            AfterFrame();
        };
        host.Run();
        if (_failure is null && _manager is not { Submitted: true }) _failure = "the window was closed before the benchmark finished.";
    }

    private void AfterFrame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (_engine.Scenes.ActiveSceneName != _scene) EnterScene(now);
        if (_manager is null) Stop($"scene \"{_scene}\" has no benchmark controller.");
        else if (_manager.Ended && _results.Count < _manager.testNo) Record(now);
        else if (_manager.Submitted) _engine.App.Quit();
        else if (now - _testStart > _options.TestTimeoutSeconds) Stop($"test {_manager.testNo} did not end within {_options.TestTimeoutSeconds:0} s.");
    }

    private void EnterScene(double now)
    {
        _scene = _engine.Scenes.ActiveSceneName;
        _manager = _engine.Scenes.FindComponent<AutoTestManager>();
        _meter = _engine.Scenes.FindComponent<FPS>();
        _testStart = now;
    }

    private void Record(double now)
    {
        if (_meter is null)
        {
            Stop($"scene \"{_scene}\" has no frame-rate meter.");
            return;
        }
        var times = _meter.FrameTimes;
        var result = new BenchTestResult(
            _manager!.testNo, _meter.current, _meter.max, _meter.min, _meter.avg, (int)_meter.Score, times.Count, Math.Round(now - _testStart, 2),
            Round(times.Percentile(50)), Round(times.Percentile(95)), Round(times.Percentile(99)), Round(times.OnePercentLowFps()),
            IsPinned(_meter.avg, times.Percentile(50), _refreshRate), _meter.max >= FrameRate.MaxSample);
        _results.Add(result);
        _output.WriteLine(Describe(result));
    }

    /// <summary>
    /// A rate held at the monitor's refresh rate measures the display (vsync, a frame cap), not the machine.
    /// Both the average and the typical (median) frame must sit at it; single fast frames are clock jitter.
    /// </summary>
    internal static bool IsPinned(int avgFps, double medianFrameMs, int refreshRate)
    {
        if (refreshRate <= 0 || medianFrameMs <= 0) return false;
        double tolerance = Math.Max(2, refreshRate * 0.03);
        return Math.Abs(avgFps - refreshRate) <= tolerance && Math.Abs(1000 / medianFrameMs - refreshRate) <= tolerance;
    }

    private string Describe(BenchTestResult r)
    {
        var figures = FormattableString.Invariant($"Test {r.Test}/{Tests}: score {r.Score}; fps max {r.MaxFps}, min {r.MinFps}, avg {r.AvgFps}{ModeNote}; ");
        var times = FormattableString.Invariant($"frame time median {r.MedianFrameMs:0.00} ms, 95th {r.P95FrameMs:0.00} ms, 99th {r.P99FrameMs:0.00} ms; 1% low {r.OnePercentLowFps:0.0} fps; ");
        var length = FormattableString.Invariant($"{r.Frames} frames in {r.Seconds:0.0} s");
        var pinned = r.PinnedToRefreshRate ? $" [PINNED at the display's {_refreshRate} Hz: vsync or a frame cap limits this figure]" : "";
        var ceiling = r.AtMeterCeiling ? $" [frames faster than the meter's ceiling of {FrameRate.MaxSample} fps count as {FrameRate.MaxSample}]" : "";
        return figures + times + length + pinned + ceiling;
    }

    private BenchReport Report(bool stored)
    {
        var info = _engine.Device.Info;
        return new BenchReport(
            _options.Headless ? "headless" : "window",
            DateTime.Now.ToString("yyyy-MM-ddTHH:mm:sszzz", CultureInfo.InvariantCulture),
            _options.Resolution.ToString(),
            _refreshRate,
            new BenchDevice(info.DeviceName, info.DeviceModel, info.OperatingSystem, info.ProcessorType, info.ProcessorCount, info.SystemMemorySize,
                info.GraphicsDeviceName, info.GraphicsDeviceVendor, info.GraphicsDeviceVersion),
            _results,
            _manager?.AverageScore ?? 0,
            _manager?.AverageFrameRate ?? 0,
            _engine.Leaderboard?.Description ?? "none",
            stored);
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

    private void Stop(string failure)
    {
        _failure = failure;
        _engine.App.Quit();
    }

    private static double Round(double value) => Math.Round(value, 3);
}
