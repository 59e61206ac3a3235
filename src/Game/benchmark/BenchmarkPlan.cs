using Merla.Platform.Storage;

namespace Merla.Game.Benchmark;

/// <summary>What a benchmark runner runs: the three tests once (the default), several times, or one test in loops.</summary>
public sealed record BenchmarkPlan
{
    public const int DefaultLoopTest = 3;
    public const int DefaultMaxRuns = 10;

    /// <summary><see cref="RunRecord.RealClock"/> or <see cref="RunRecord.FixedFramesClock"/>.</summary>
    public string Clock { get; init; } = RunRecord.RealClock;

    /// <summary>Runs <see cref="LoopTest"/> this many times back to back instead of the whole benchmark; null runs the benchmark.</summary>
    public int? Loops { get; init; }

    public int LoopTest { get; init; } = DefaultLoopTest;

    /// <summary>Whole benchmarks to run; with <see cref="UntilSpread"/>, the fewest.</summary>
    public int Runs { get; init; } = 1;

    /// <summary>Keep running (up to <see cref="MaxRuns"/>) until every test's spread is at most this many percent.</summary>
    public double? UntilSpread { get; init; }

    public int MaxRuns { get; init; } = DefaultMaxRuns;

    public bool Looping => Loops is not null;

    /// <summary>The most runs there may be: <see cref="Runs"/>, or <see cref="MaxRuns"/> when running until a spread.</summary>
    public int MostRuns => UntilSpread is null ? Runs : Math.Max(Runs, MaxRuns);

    /// <summary>The test each run or loop starts with.</summary>
    public int FirstTest => Looping ? LoopTest : 1;
}
