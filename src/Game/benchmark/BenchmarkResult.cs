using Merla.Platform.Storage;

namespace Merla.Game.Benchmark;

/// <summary>
/// What a benchmark runner hands back when it is done: the run it stands for (the one submitted, the
/// median of several; the last loop of a looped test; what was measured before a stop), every run
/// and loop, and where the score went.
/// </summary>
public sealed record BenchmarkResult
{
    public RunRecord? Run { get; init; }

    /// <summary>Every whole run, in order.</summary>
    public IReadOnlyList<RunRecord> Runs { get; init; } = [];

    /// <summary>Which of <see cref="Runs"/> is the median one, from 1; 0 when there is none.</summary>
    public int MedianRun { get; init; }

    /// <summary>Every loop of a looped test, in order.</summary>
    public IReadOnlyList<TestMeasurement> Loops { get; init; } = [];

    /// <summary>Where the score went; null when the benchmark stopped before its submission was due.</summary>
    public Task<SubmissionOutcome>? Submission { get; init; }

    /// <summary>Why the benchmark could not go on; null when it ended or was stopped.</summary>
    public string? Failure { get; init; }

    /// <summary>Stopped before its end.</summary>
    public bool Interrupted { get; init; }
}
