using Merla.Game.Benchmark;
using Merla.Platform.Storage;

namespace Merla.App;

/// <summary>
/// The loops of a looped test or the runs of a repeated benchmark as they finish, whether another run
/// is due, and their summaries: each test's median and spread over the runs, the loops' stability.
/// </summary>
internal sealed class BenchRepeats(BenchOptions options, TextWriter output)
{
    public List<RunRecord> Runs { get; } = [];

    public List<BenchLoop> Loops { get; } = [];

    /// <summary>The most runs there may be: --runs, or --max-runs when running until a spread.</summary>
    public int MaxRuns => options.UntilSpread is null ? options.Runs : Math.Max(options.Runs, options.MaxRuns);

    /// <summary>Fewer runs than asked for, or a test whose spread is still above the one asked for, with runs left.</summary>
    public bool RunAgain()
    {
        if (Runs.Count >= MaxRuns) return false;
        if (Runs.Count < options.Runs) return true;
        return options.UntilSpread is { } target && Spreads().Any(s => s.SpreadPercent is not { } spread || spread > target);
    }

    public BenchRuns? SummariseRuns()
    {
        if (MaxRuns <= 1 || Runs.Count == 0) return null;
        int median = Repeatability.MedianIndex(Runs.Select(r => (double)r.Score).ToArray()) + 1;
        var spreads = Spreads();
        var worst = spreads.Select(s => s.SpreadPercent ?? double.PositiveInfinity).DefaultIfEmpty(0).Max();
        bool? reached = options.UntilSpread is { } target ? worst <= target : null;
        foreach (var s in spreads)
            output.WriteLine(FormattableString.Invariant($"Test {s.Test}: median score {s.MedianScore:0.#}, {s.MinScore} to {s.MaxScore}, spread {Percent(s.SpreadPercent)} over {Count(Runs.Count, "run")}."));
        var scores = Runs.Select(r => (double)r.Score).ToArray();
        output.WriteLine(FormattableString.Invariant($"Benchmark: median score {Repeatability.Median(scores):0.#}, spread {Percent(Repeatability.SpreadPercent(scores))}; run {median} is the median run."));
        if (options.UntilSpread is { } wanted)
            output.WriteLine(reached == true
                ? FormattableString.Invariant($"Every test's spread is at most {wanted:0.##} % after {Count(Runs.Count, "run")}.")
                : FormattableString.Invariant($"The spread did not come down to {wanted:0.##} % within {Count(Runs.Count, "run")} (--max-runs {MaxRuns}): the largest is {Percent(worst)}."));
        return new BenchRuns(Runs, median, spreads, options.UntilSpread, reached);
    }

    private List<BenchTestSpread> Spreads() =>
        Runs.SelectMany(r => r.Tests).GroupBy(t => t.Test).OrderBy(g => g.Key).Select(g =>
        {
            var scores = g.Select(t => (double)t.Score).ToArray();
            return new BenchTestSpread(g.Key, Repeatability.Median(scores), g.Min(t => t.Score), g.Max(t => t.Score), Round(Repeatability.SpreadPercent(scores)));
        }).ToList();

    public BenchLoops? SummariseLoops()
    {
        if (options.Loops is null) return null;
        // Frames over seconds: the meter's whole-number average is too coarse at a few frames a second.
        var stability = Round(Repeatability.StabilityPercent(Loops.Select(l => FramesPerSecond(l.Figures)).ToArray()));
        bool passed = Repeatability.Passes(stability);
        if (Loops.Count > 0)
            output.WriteLine(FormattableString.Invariant(
                $"Stability: the worst loop drew {Percent(stability)} of the best loop's frames a second over {Count(Loops.Count, "loop")}: {(passed ? "PASS" : "FAIL")} (at least {Repeatability.PassingStabilityPercent:0} % passes)."));
        return new BenchLoops(options.LoopTest, options.Loops!.Value, Loops, stability, Repeatability.PassingStabilityPercent, passed);
    }

    public static double FramesPerSecond(RunTestRecord test) => test.Seconds > 0 ? test.Frames / test.Seconds : 0;

    private static string Count(int count, string noun) => FormattableString.Invariant($"{count} {noun}{(count == 1 ? "" : "s")}");

    public static string Percent(double? value) => value is { } v ? FormattableString.Invariant($"{v:0.0} %") : "not measured";

    private static double? Round(double? value) => value is { } v ? Math.Round(v, 2) : null;
}
