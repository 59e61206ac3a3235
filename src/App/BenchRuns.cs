using Merla.Game.Benchmark;
using Merla.Platform.Storage;

namespace Merla.App;

/// <summary>
/// Repeated runs of the whole benchmark: every run's record, which one is the median (the one
/// submitted), each test's median score and spread, the spread asked for, if any, and the runs left out
/// of the median and the spreads because other programs disturbed them (null: none).
/// </summary>
internal sealed record BenchRuns(IReadOnlyList<RunRecord> All, int MedianRun, IReadOnlyList<TestSpread> Tests, double? TargetSpreadPercent, bool? TargetReached,
    IReadOnlyList<int>? DisturbedRuns = null);
