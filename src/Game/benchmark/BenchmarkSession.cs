using System.Globalization;
using System.Reflection;
using Merla.Platform.Core;
using Merla.Platform.Storage;

namespace Merla.Game.Benchmark;

/// <summary>
/// One benchmark run from its first test to the report: it survives the loads between the tests,
/// keeps each finished test's measurement and builds the run's record. Test 1 starts a new run; a
/// later test opened on its own starts one too.
/// </summary>
public sealed class BenchmarkSession : Behaviour
{
    public const string ObjectName = "BenchmarkSession";

    private readonly List<TestMeasurement> _tests = [];

    public string RunId { get; } = Guid.NewGuid().ToString();

    /// <summary><see cref="RunRecord.RealClock"/> or <see cref="RunRecord.FixedFramesClock"/>.</summary>
    public string Clock { get; set; } = RunRecord.RealClock;

    /// <summary>In test order.</summary>
    public IReadOnlyList<TestMeasurement> Tests => _tests;

    /// <summary>The run that test <paramref name="testNo"/> belongs to: a new one for test 1 or when none is running.</summary>
    public static BenchmarkSession For(Engine engine, int testNo)
    {
        var existing = engine.Scenes.Find(ObjectName)?.GetComponent<BenchmarkSession>();
        if (existing is not null && testNo > 1) return existing;
        if (existing is not null) engine.Scenes.Destroy(existing.SceneObject);
        var holder = engine.Scenes.Create(ObjectName);
        engine.Scenes.KeepAcrossLoads(holder);
        return holder.AddComponent<BenchmarkSession>();
    }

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
            RenderSize = statistics.IsDrawing ? Size(statistics.DrawnWidth, statistics.DrawnHeight) : null,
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
