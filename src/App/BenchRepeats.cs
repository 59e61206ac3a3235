/*
 * Collects the finished loops of a looped test, and turns the loops or the runs of a repeated
 * benchmark into printed summary lines and the records that go into the JSON report. BenchRun
 * appends to the loop list as each loop ends, then calls both summaries once the frames are over.
 * Each summary returns null when its kind of repetition was not asked for, so a plain single run
 * prints nothing here. An interrupted run is summarised too, from whatever was finished by then.
 */
using Merla.Game.Benchmark;

namespace Merla.App;

/// <summary>
/// The loops of a looped test as they finish, with what the command measures beside them, and the
/// summaries of a repeated benchmark: each test's median and spread over the runs, the loops' stability.
/// </summary>
internal sealed class BenchRepeats(BenchOptions options, TextWriter output)
{
    /// <summary>
    /// BenchRun numbers the next loop as this list's count plus one, so entries must be added in
    /// order and not removed.
    /// </summary>
    public List<BenchLoop> Loops { get; } = [];

    public BenchRuns? SummariseRuns(BenchmarkResult result)
    {
        var runs = result.Runs;
        if (options.Plan.MostRuns <= 1 || runs.Count == 0) return null;
        var spreads = UndisturbedRuns.Spreads(runs);
        var leftOut = UndisturbedRuns.LeftOut(runs);
        int judged = runs.Count - leftOut.Count;
        // One test whose spread was not measured (a single run) leaves the largest spread unknown.
        double? worst = spreads.Any(s => s.SpreadPercent is null) ? null : spreads.Max(s => s.SpreadPercent);
        // Null only when no target was given: comparing an unknown worst spread with a target
        // yields false, so an unmeasured spread counts as not reached.
        bool? reached = options.UntilSpread is { } target ? worst <= target : null;
        foreach (var s in spreads)
            output.WriteLine(FormattableString.Invariant($"Test {s.Test}: median score {s.MedianScore:0.#}, {s.MinScore} to {s.MaxScore}, spread {Percent(s.SpreadPercent)} over {Count(judged, "run")}."));
        // Judged yields indexes into the run list, not scores, hence the lookup.
        var scores = UndisturbedRuns.Judged(runs).Select(i => (double)runs[i].Score).ToArray();
        output.WriteLine(FormattableString.Invariant($"Benchmark: median score {Repeatability.Median(scores):0.#}, spread {Percent(Repeatability.SpreadPercent(scores))}; run {result.MedianRun} is the median run."));
        // The second branch needs an empty left-out list: when every run was disturbed, none is
        // dropped and the figures cover them all.
        if (leftOut.Count > 0)
            output.WriteLine($"{Runs(leftOut)} disturbed by other programs and left out of the median and the spreads ({TestDisturbance.Limits}).");
        else if (runs.All(r => r.Disturbed))
            output.WriteLine($"Every run was disturbed by other programs ({TestDisturbance.Limits}): the median and the spreads are of all of them, and may be low.");
        // The total counts every run; with 5 runs and 1 left out it reads "after 5 runs, 4 of them
        // undisturbed".
        if (options.UntilSpread is { } wanted)
            output.WriteLine(reached == true
                ? FormattableString.Invariant($"Every test's spread is at most {wanted:0.##} % after {Count(runs.Count, "run")}{(leftOut.Count > 0 ? FormattableString.Invariant($", {judged} of them undisturbed") : "")}.")
                : FormattableString.Invariant($"The spread did not come down to {wanted:0.##} % within {Count(runs.Count, "run")} (--max-runs {options.Plan.MostRuns}): the largest is {Percent(worst)}."));
        return new BenchRuns(runs, result.MedianRun, spreads, options.UntilSpread, reached, leftOut.Count > 0 ? leftOut : null);
    }

    public BenchLoops? SummariseLoops()
    {
        if (options.Loops is null) return null;
        // Frames per second: the meter's whole-number AVG FPS is too coarse at a few frames a second.
        var stability = Round(Repeatability.StabilityPercent(Loops.Select(l => l.Figures.FramesPerSecond).ToArray()));
        // Judged on the stability already rounded to two decimals, so the verdict agrees with the
        // figure in the record.
        var passed = Repeatability.Passes(stability);
        if (passed is { } verdict)
            output.WriteLine(FormattableString.Invariant(
                $"Stability: the worst loop drew {Percent(stability)} of the best loop's frames per second over {Count(Loops.Count, "loop")}: {(verdict ? "PASS" : "FAIL")} (at least {Repeatability.PassingStabilityPercent:0} % passes)."));
        else if (Loops.Count > 0)
            output.WriteLine($"Stability: not measured over {Count(Loops.Count, "loop")} (it takes two loops or more whose frame rates can be compared).");
        // The record holds the live list, which may have fewer loops than requested after an early
        // stop.
        return new BenchLoops(options.LoopTest, options.Loops!.Value, Loops, stability, Repeatability.PassingStabilityPercent, passed);
    }

    /// <summary>"Run 2 was", "Runs 2 and 4 were".</summary>
    private static string Runs(IReadOnlyList<int> numbers)
    {
        var texts = numbers.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Needs at least one number, which the caller checks; an empty list would fail at the
        // last-element index.
        return texts.Length == 1 ? $"Run {texts[0]} was" : $"Runs {string.Join(", ", texts[..^1])} and {texts[^1]} were";
    }

    private static string Count(int count, string noun) => FormattableString.Invariant($"{count} {noun}{(count == 1 ? "" : "s")}");

    public static string Percent(double? value) => value is { } v ? FormattableString.Invariant($"{v:0.0} %") : "not measured";

    private static double? Round(double? value) => value is { } v ? Math.Round(v, 2) : null;
}
