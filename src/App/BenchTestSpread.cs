namespace Merla.App;

/// <summary>One test over repeated runs: the median, lowest and highest score and the spread ((max - min) / median, percent; null when the median is 0).</summary>
internal sealed record BenchTestSpread(int Test, double MedianScore, int MinScore, int MaxScore, double? SpreadPercent);
