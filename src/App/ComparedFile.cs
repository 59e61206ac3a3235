namespace Merla.App;

/// <summary>
/// One file given to `merla bench --compare`: its run, and what kind of result it is. A loops file
/// (`--loops`) carries the looped test's last loop as its run; a run file that was stopped early or
/// lacks a test is incomplete and compares with nothing.
/// </summary>
internal sealed record ComparedFile(string Path, RunRecord Run, int? LoopedTest, int LoopCount, bool Interrupted)
{
    private static readonly int[] AllTests = [1, 2, 3];

    public bool IsWholeRun => LoopedTest is null && !Interrupted && Run.Tests.Select(t => t.Test).Order().SequenceEqual(AllTests);

    /// <summary>"a whole run", "3 loops of test 1", "an incomplete run (test 3 only)", "a run stopped early".</summary>
    public string Kind
    {
        get
        {
            string stopped = Interrupted ? ", stopped early" : "";
            if (LoopedTest is { } test) return $"{LoopCount} loops of test {test}{stopped}";
            if (IsWholeRun) return "a whole run";
            var tests = Run.Tests.Select(t => t.Test).Order().ToList();
            if (tests.SequenceEqual(AllTests)) return "a run stopped early";
            var which = tests.Count == 0 ? "no test" : tests.Count == 1 ? $"test {tests[0]} only" : "tests " + string.Join(", ", tests) + " only";
            return $"an incomplete run ({which}){stopped}";
        }
    }

    /// <summary>True when the two can be set side by side: two whole runs, or loops of one test.</summary>
    public static bool Alike(ComparedFile a, ComparedFile b) =>
        (a.IsWholeRun && b.IsWholeRun) || (a.LoopedTest is { } test && test == b.LoopedTest);
}
