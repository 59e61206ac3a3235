using System.Runtime;
using Merla.Platform.Storage;

namespace Merla.Game.Benchmark;

/// <summary>
/// Counts what the .NET runtime does inside the process while a test measures, which the test's frame
/// times include: collections and their pauses, and methods the JIT compiler still compiles.
/// </summary>
public sealed class RuntimeActivity
{
    private (int All, int Full, TimeSpan Pause, long Methods, TimeSpan Jit)? _start;

    public void Begin() => _start = Now();

    /// <summary>What the runtime did since <see cref="Begin"/>; null when it never began.</summary>
    public TestRuntime? End()
    {
        if (_start is not { } start) return null;
        var end = Now();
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
