using Merla.Game.Benchmark;
using Merla.Platform.Storage;

namespace Merla.App;

/// <summary>
/// Repeated runs of the whole benchmark: every run's record, which one is the median (the one
/// submitted), each test's median score and spread, and the spread asked for, if any.
/// </summary>
internal sealed record BenchRuns(IReadOnlyList<RunRecord> All, int MedianRun, IReadOnlyList<TestSpread> Tests, double? TargetSpreadPercent, bool? TargetReached);
