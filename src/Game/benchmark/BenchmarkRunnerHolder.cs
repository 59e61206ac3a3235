using Merla.Platform.Core;

namespace Merla.Game.Benchmark;

/// <summary>
/// Keeps the benchmark runner going on alive across the loads between its tests and gives it a
/// frame; the tests' controllers reach their runner through it.
/// </summary>
public sealed class BenchmarkRunnerHolder : Behaviour
{
    public const string ObjectName = "BenchmarkRunner";

    public BenchmarkRunner? Runner { get; private set; }

    internal static BenchmarkRunner? Current(Engine engine) => engine.Scenes.Find(ObjectName)?.GetComponent<BenchmarkRunnerHolder>()?.Runner;

    /// <summary>Makes <paramref name="runner"/> the one going on; a runner it replaces is stopped.</summary>
    internal static void Hold(Engine engine, BenchmarkRunner runner)
    {
        var holder = engine.Scenes.Find(ObjectName)?.GetComponent<BenchmarkRunnerHolder>();
        if (holder is null)
        {
            var kept = engine.Scenes.Create(ObjectName);
            engine.Scenes.KeepAcrossLoads(kept);
            holder = kept.AddComponent<BenchmarkRunnerHolder>();
        }
        if (holder.Runner != runner) holder.Runner?.Stop();
        holder.Runner = runner;
    }

    protected override void Update() => Runner?.Frame();
}
