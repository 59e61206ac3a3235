namespace Merla.Game.Benchmark;

/// <summary>One pass of a repeated benchmark: "Loop 2/5" or "Run 1/3".</summary>
public sealed record BenchmarkRepeat(string Kind, int Number, int Count)
{
    public const string Loop = "Loop";
    public const string Run = "Run";

    public override string ToString() => FormattableString.Invariant($"{Kind} {Number}/{Count}");
}
