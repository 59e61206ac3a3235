using Merla.Platform.Storage;

namespace Merla.Game.Benchmark;

/// <summary>
/// The runs a repeated benchmark picks its median and judges its spread by: those no other program
/// disturbed, while there is one; all of them when every run was disturbed (there is nothing better).
/// </summary>
public static class UndisturbedRuns
{
    /// <summary>Indices into <paramref name="runs"/> of the runs to judge by, in order.</summary>
    public static IReadOnlyList<int> Judged(IReadOnlyList<RunRecord> runs)
    {
        var quiet = Enumerable.Range(0, runs.Count).Where(i => !runs[i].Disturbed).ToArray();
        return quiet.Length > 0 ? quiet : Enumerable.Range(0, runs.Count).ToArray();
    }

    /// <summary>The run numbers (from 1) left out of the median because they were disturbed.</summary>
    public static IReadOnlyList<int> LeftOut(IReadOnlyList<RunRecord> runs)
    {
        var judged = Judged(runs);
        return Enumerable.Range(0, runs.Count).Where(i => !judged.Contains(i)).Select(i => i + 1).ToArray();
    }

    /// <summary>The index into <paramref name="runs"/> of the median of the judged runs by score.</summary>
    public static int MedianIndex(IReadOnlyList<RunRecord> runs)
    {
        var judged = Judged(runs);
        return judged[Repeatability.MedianIndex(judged.Select(i => (double)runs[i].Score).ToArray())];
    }

    public static IReadOnlyList<TestSpread> Spreads(IReadOnlyList<RunRecord> runs) => TestSpread.Of(Judged(runs).Select(i => runs[i]));
}
