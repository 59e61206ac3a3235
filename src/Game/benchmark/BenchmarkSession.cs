using System.Globalization;
using Merla.Game.Leaderboards;
using Merla.Platform.Core;

namespace Merla.Game.Benchmark;

/// <summary>
/// One run of the benchmark (or one loop of a looped test): its id, its clock, each finished test's
/// measurement and, once its last test has ended, its record. Its runner keeps it across the loads
/// between the tests.
/// </summary>
public sealed class BenchmarkSession
{
    /// <summary>Game seconds per drawn frame (times the time scale) in the fixed-frame clock.</summary>
    public const float FixedFrameStep = RunPlausibility.FixedFrameStep;

    private readonly Engine _engine;
    private readonly List<TestMeasurement> _tests = [];

    public BenchmarkSession(Engine engine, string clock)
    {
        if (clock is not (RunRecord.RealClock or RunRecord.FixedFramesClock)) throw new ArgumentOutOfRangeException(nameof(clock), clock, "Not a benchmark clock.");
        _engine = engine;
        Clock = clock;
        RunId = Guid.NewGuid().ToString();
    }

    public string RunId { get; }

    /// <summary><see cref="RunRecord.RealClock"/> or <see cref="RunRecord.FixedFramesClock"/>.</summary>
    public string Clock { get; }

    public bool IsFixedFrames => Clock == RunRecord.FixedFramesClock;

    /// <summary>In test order.</summary>
    public IReadOnlyList<TestMeasurement> Tests => _tests;

    /// <summary>The run's record, made once when its last test has ended; null before.</summary>
    public RunRecord? Record { get; private set; }

    /// <summary>The shared board's token for this run, asked for as its first test begins; null (or a null result) without one.</summary>
    public Task<string?>? Token { get; private set; }

    /// <summary>The token if the board has given it by now; a run never waits for it.</summary>
    public string? TokenNow => Token is { IsCompletedSuccessfully: true } token ? token.Result : null;

    public TestMeasurement? Test(int testNo) => _tests.FirstOrDefault(t => t.Figures.Test == testNo);

    /// <summary>
    /// A test's battle begins: the run's first asks the shared board for the run's token; in the
    /// fixed-frame clock game time moves by a fixed step per frame and the random numbers start from the
    /// test's own seed, so every run draws the same frames.
    /// </summary>
    public void EnterTest(int testNo)
    {
        if (_tests.Count == 0 && Token is null && _engine.Leaderboard is { SharedHost: not null } board) Token = board.RequestRunTokenAsync();
        if (!IsFixedFrames) return;
        _engine.Time.FrameStep = FixedFrameStep;
        _engine.Random.Reseed(testNo);
    }

    /// <summary>The battle is over (or its scene goes): what follows runs on real time again.</summary>
    public void LeaveTest() => _engine.Time.FrameStep = null;

    /// <summary>Keeps a finished test, replacing an earlier measurement of the same test.</summary>
    public void Add(TestMeasurement test)
    {
        _tests.RemoveAll(t => t.Figures.Test == test.Figures.Test);
        _tests.Add(test);
        _tests.Sort((a, b) => a.Figures.Test.CompareTo(b.Figures.Test));
    }

    /// <summary>Makes the run's record from the tests measured so far; later calls return the same record.</summary>
    public RunRecord Conclude(DateTimeOffset now) => Record ??= BuildRecord(now);

    /// <summary>The record of the tests measured so far, with this machine's context.</summary>
    public RunRecord BuildRecord(DateTimeOffset now)
    {
        var info = _engine.Device.Info;
        var statistics = _engine.Rendering.Statistics;
        var figures = _tests.Select(t => t.Figures with { FrameTimesMs = FrameTimeGraph.Series(t.Frames.Seconds) }).ToArray();
        return new RunRecord
        {
            RunId = RunId,
            Mode = statistics.IsDrawing ? RunRecord.WindowMode : RunRecord.HeadlessMode,
            Clock = Clock,
            AppVersion = AppVersion(),
            Date = now.ToString("yyyy-MM-ddTHH:mm:sszzz", CultureInfo.InvariantCulture),
            RenderSize = statistics.IsDrawing ? Size(statistics.RenderWidth, statistics.RenderHeight) : null,
            Graphics = new RunGraphics(info.GraphicsDeviceName, info.GraphicsDeviceVendor, info.GraphicsDeviceVersion),
            Machine = new RunMachine(info.DeviceName, info.DeviceModel, info.ProcessorType, info.ProcessorCount, info.SystemMemorySize, info.OperatingSystem)
            {
                LogicalProcessors = info.LogicalProcessors > 0 ? info.LogicalProcessors : null,
            },
            Tests = figures,
            Score = RunRecord.Average(figures.Select(f => f.Score)),
            AverageFps = RunRecord.Average(figures.Select(f => f.AvgFps)),
            FramesPerSecond = RunRecord.FramesOverSeconds(figures),
        };
    }

    /// <summary>
    /// Why the run's tests do not make one result, or null when they do: every test measured in this
    /// run and all drawn at one size. Only the run's own measurements count, never the stored settings,
    /// which another process on the same data folder may have written meanwhile.
    /// </summary>
    public string? Incompleteness(int lastTest)
    {
        var missing = Enumerable.Range(1, lastTest).Where(n => Test(n) is null).ToArray();
        if (missing.Length > 0) return Named(missing) + (missing.Length == 1 ? " was" : " were") + " not measured in this run";
        var sizes = _tests.Select(t => t.Figures.RenderSize ?? RunRecord.HeadlessMode).Distinct().ToArray();
        if (sizes.Length > 1) return "the tests were drawn at different sizes (" + string.Join(", ", sizes) + ")";
        return null;
    }

    /// <summary>"test 3", "tests 1 and 2", "tests 1, 2 and 3".</summary>
    private static string Named(IReadOnlyList<int> numbers)
    {
        var texts = numbers.Select(n => TextForms.Int(n)).ToArray();
        var list = texts.Length == 1 ? texts[0] : string.Join(", ", texts[..^1]) + " and " + texts[^1];
        return (texts.Length == 1 ? "test " : "tests ") + list;
    }

    /// <summary>"1280x720".</summary>
    public static string Size(int width, int height) => FormattableString.Invariant($"{width}x{height}");

    /// <summary>The build's version with the commit it was built from: this build's, whichever program hosts it.</summary>
    public static string AppVersion() => BuildVersion.Full;
}
