using Merla.Game.Benchmark;
using Merla.Platform.Storage;

namespace Merla.App;

/// <summary>What `merla bench` was asked for.</summary>
internal sealed record BenchOptions
{
    public const int DefaultLoopTest = BenchmarkPlan.DefaultLoopTest;
    public const int DefaultMaxRuns = BenchmarkPlan.DefaultMaxRuns;

    public bool Headless { get; init; }
    public string? JsonPath { get; init; }
    public Resolution Resolution { get; init; } = new(1280, 720);

    /// <summary>True when the size was given: the window then keeps it.</summary>
    public bool FixedResolution { get; init; }

    /// <summary>Real seconds one test may take before the run is given up (four times as long in the fixed-frame clock).</summary>
    public double TestTimeoutSeconds { get; init; } = 900;

    /// <summary>Game time moves by a fixed step per drawn frame in the tests.</summary>
    public bool FixedFrames { get; init; }

    /// <summary>Runs <see cref="LoopTest"/> this many times back to back instead of the whole benchmark; null runs the benchmark.</summary>
    public int? Loops { get; init; }

    public int LoopTest { get; init; } = DefaultLoopTest;

    /// <summary>Whole benchmarks to run; with <see cref="UntilSpread"/>, the fewest.</summary>
    public int Runs { get; init; } = 1;

    /// <summary>Keep running (up to <see cref="MaxRuns"/>) until every test's spread is at most this many percent.</summary>
    public double? UntilSpread { get; init; }

    public int MaxRuns { get; init; } = DefaultMaxRuns;

    /// <summary>CSV file for every measured frame.</summary>
    public string? FrameLogPath { get; init; }

    /// <summary>What the benchmark runner runs.</summary>
    public BenchmarkPlan Plan => new()
    {
        Clock = FixedFrames ? RunRecord.FixedFramesClock : RunRecord.RealClock,
        Loops = Loops,
        LoopTest = LoopTest,
        Runs = Runs,
        UntilSpread = UntilSpread,
        MaxRuns = MaxRuns,
    };
}
