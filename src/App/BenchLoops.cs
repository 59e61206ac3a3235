namespace Merla.App;

/// <summary>A looped test: every loop, and how steady it stayed (worst loop's average frame rate over the best's; null, with no verdict, when not measured).</summary>
internal sealed record BenchLoops(int Test, int Requested, IReadOnlyList<BenchLoop> Loops, double? StabilityPercent, double PassPercent, bool? Passed);
