using System.Globalization;
using System.Reflection;
using Merla.Platform.Core;
using Merla.Platform.Storage;

namespace Merla.Game.Benchmark;

/// <summary>
/// One benchmark run from its first test to the report: it survives the loads between the tests,
/// keeps each finished test's measurement and builds the run's record. A run is begun before its first
/// test loads (<see cref="Begin"/>), or by test 1 itself when nothing began one; a later test opened on
/// its own joins whatever run there is, or starts one.
/// </summary>
public sealed class BenchmarkSession : Behaviour
{
    public const string ObjectName = "BenchmarkSession";

    /// <summary>Game seconds per drawn frame (times the time scale) in the fixed-frame clock.</summary>
    public const float FixedFrameStep = RunPlausibility.FixedFrameStep;

    private readonly List<TestMeasurement> _tests = [];

    public string RunId { get; private set; } = Guid.NewGuid().ToString();

    /// <summary><see cref="RunRecord.RealClock"/> or <see cref="RunRecord.FixedFramesClock"/>.</summary>
    public string Clock { get; private set; } = RunRecord.RealClock;

    /// <summary>False when the caller submits the run itself (or never): test 3 then only builds the record.</summary>
    public bool SubmitsScore { get; set; } = true;

    /// <summary>Which loop or run of a repeated benchmark this is, for the progress shown; null when not repeated.</summary>
    public BenchmarkRepeat? Repeat { get; set; }

    /// <summary>In test order.</summary>
    public IReadOnlyList<TestMeasurement> Tests => _tests;

    public bool IsFixedFrames => Clock == RunRecord.FixedFramesClock;

    /// <summary>A new run, before its first test's scene loads: the tests that load next belong to it.</summary>
    public static BenchmarkSession Begin(Engine engine, string clock)
    {
        if (clock is not (RunRecord.RealClock or RunRecord.FixedFramesClock)) throw new ArgumentOutOfRangeException(nameof(clock), clock, "Not a benchmark clock.");
        var session = Existing(engine) ?? Create(engine);
        session.Restart(clock);
        return session;
    }

    /// <summary>The run that test <paramref name="testNo"/> belongs to: the one begun for it, else a new one for test 1 or when none is running.</summary>
    public static BenchmarkSession For(Engine engine, int testNo)
    {
        var existing = Existing(engine);
        if (existing is null) return Create(engine);
        if (testNo == 1 && existing._tests.Count > 0) existing.Restart(existing.Clock);
        return existing;
    }

    private static BenchmarkSession? Existing(Engine engine) => engine.Scenes.Find(ObjectName)?.GetComponent<BenchmarkSession>();

    private static BenchmarkSession Create(Engine engine)
    {
        var holder = engine.Scenes.Create(ObjectName);
        engine.Scenes.KeepAcrossLoads(holder);
        return holder.AddComponent<BenchmarkSession>();
    }

    private void Restart(string clock)
    {
        _tests.Clear();
        RunId = Guid.NewGuid().ToString();
        Clock = clock;
    }

    /// <summary>
    /// A test's battle begins: in the fixed-frame clock game time moves by a fixed step per frame and
    /// the random numbers start from the test's own seed, so every run draws the same frames.
    /// </summary>
    public void EnterTest(int testNo)
    {
        if (!IsFixedFrames) return;
        Engine.Time.FrameStep = FixedFrameStep;
        Engine.Random.Reseed(testNo);
    }

    /// <summary>The battle is over (or its scene goes): what follows runs on real time again.</summary>
    public void LeaveTest() => Engine.Time.FrameStep = null;

    /// <summary>Keeps a finished test, replacing an earlier measurement of the same test.</summary>
    public void Add(TestMeasurement test)
    {
        _tests.RemoveAll(t => t.Figures.Test == test.Figures.Test);
        _tests.Add(test);
        _tests.Sort((a, b) => a.Figures.Test.CompareTo(b.Figures.Test));
    }

    /// <summary>The run's record from the tests measured so far, with this machine's context.</summary>
    public RunRecord BuildRecord(DateTimeOffset now)
    {
        var info = Engine.Device.Info;
        var statistics = Engine.Rendering.Statistics;
        var figures = _tests.Select(t => t.Figures).ToArray();
        return new RunRecord
        {
            RunId = RunId,
            Mode = statistics.IsDrawing ? RunRecord.WindowMode : RunRecord.HeadlessMode,
            Clock = Clock,
            AppVersion = AppVersion(),
            Date = now.ToString("yyyy-MM-ddTHH:mm:sszzz", CultureInfo.InvariantCulture),
            RenderSize = statistics.IsDrawing ? Size(statistics.RenderWidth, statistics.RenderHeight) : null,
            Graphics = new RunGraphics(info.GraphicsDeviceName, info.GraphicsDeviceVendor, info.GraphicsDeviceVersion),
            Machine = new RunMachine(info.DeviceName, info.DeviceModel, info.ProcessorType, info.ProcessorCount, info.SystemMemorySize, info.OperatingSystem),
            Tests = figures,
            Score = RunRecord.Average(figures.Select(f => f.Score)),
            AverageFps = RunRecord.Average(figures.Select(f => f.AvgFps)),
        };
    }

    /// <summary>"1280x720".</summary>
    public static string Size(int width, int height) => FormattableString.Invariant($"{width}x{height}");

    /// <summary>The build's informational version, which carries the commit it was built from.</summary>
    public static string AppVersion() =>
        (Assembly.GetEntryAssembly() ?? typeof(BenchmarkSession).Assembly).GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? "unknown";
}
