namespace Merla.Contracts;

/// <summary>
/// What the .NET runtime did inside the process while a test measured, which its frame times include:
/// garbage collections and the time they paused the program, and methods the JIT compiler still
/// compiled (tiering up) and the time it spent on them.
/// </summary>
public sealed record TestRuntime
{
    public int GarbageCollections { get; init; }

    /// <summary>Collections of the oldest generation, the ones that walk the whole heap.</summary>
    public int FullCollections { get; init; }

    public double GcPauseMs { get; init; }

    public long MethodsCompiled { get; init; }

    public double JitMs { get; init; }
}
