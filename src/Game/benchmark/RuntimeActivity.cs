using System.Runtime;
using Merla.Platform.Storage;

namespace Merla.Game.Benchmark;

/// <summary>
/// Counts what the .NET runtime does while a test measures (collections, their pauses, methods still
/// compiled), and keeps the collector from blocking the program for a full collection meanwhile: its
/// latency mode is sustained low latency from <see cref="Begin"/> to <see cref="End"/>, as it was after.
/// </summary>
public sealed class RuntimeActivity
{
    private (int All, int Full, TimeSpan Pause, long Methods, TimeSpan Jit)? _start;
    private GCLatencyMode _latencyBefore;

    public void Begin()
    {
        _start = Now();
        _latencyBefore = GCSettings.LatencyMode;
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
    }

    /// <summary>What the runtime did since <see cref="Begin"/>; null when it never began.</summary>
    public TestRuntime? End()
    {
        if (_start is not { } start) return null;
        var end = Now();
        GCSettings.LatencyMode = _latencyBefore;
        _start = null;
        return new TestRuntime
        {
            GarbageCollections = end.All - start.All,
            FullCollections = end.Full - start.Full,
            GcPauseMs = Math.Round((end.Pause - start.Pause).TotalMilliseconds, 3),
            MethodsCompiled = end.Methods - start.Methods,
            JitMs = Math.Round((end.Jit - start.Jit).TotalMilliseconds, 3),
        };
    }

    private static (int All, int Full, TimeSpan Pause, long Methods, TimeSpan Jit) Now() =>
        (GC.CollectionCount(0), GC.CollectionCount(GC.MaxGeneration), GC.GetTotalPauseDuration(),
         JitInfo.GetCompiledMethodCount(currentThread: false), JitInfo.GetCompilationTime(currentThread: false));
}
