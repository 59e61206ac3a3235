using Merla.Platform.Storage;

namespace Merla.Game.Benchmark;

/// <summary>One test over repeated runs: its median score, its lowest and highest, and their spread in percent (null: not measured).</summary>
public sealed record TestSpread(int Test, double MedianScore, int MinScore, int MaxScore, double? SpreadPercent)
{
    /// <summary>Each test present in the runs, in test order.</summary>
    public static IReadOnlyList<TestSpread> Of(IEnumerable<RunRecord> runs) =>
        runs.SelectMany(r => r.Tests).GroupBy(t => t.Test).OrderBy(g => g.Key).Select(g =>
        {
            var scores = g.Select(t => (double)t.Score).ToArray();
            var spread = Repeatability.SpreadPercent(scores);
            return new TestSpread(g.Key, Repeatability.Median(scores), g.Min(t => t.Score), g.Max(t => t.Score), spread is { } s ? Math.Round(s, 2) : null);
        }).ToList();
}
