using System.Runtime.InteropServices;

namespace Merla.Platform.Core;

/// <summary>
/// Running totals of the engine's events that make new objects by their nature: clones of templates,
/// destroyed objects, started routines, scheduled timed calls and materials copied for one renderer.
/// Always kept (an increment each; a template or routine name seen for the first time adds an entry),
/// so that a benchmark can tell a frame that had to allocate from one that should not have.
/// </summary>
public sealed class EngineCounters
{
    private readonly Dictionary<Template, long> _clonesByTemplate = [];
    private readonly Dictionary<string, long> _routinesByName = [];

    public long Clones { get; private set; }

    /// <summary>Every destroyed object, children included.</summary>
    public long ObjectsDestroyed { get; internal set; }

    public long RoutinesStarted { get; private set; }

    public long TimedCallsScheduled { get; internal set; }

    /// <summary>Materials copied: by a renderer to have one of its own, or as a shared variant with its own texture.</summary>
    public long MaterialCopies { get; internal set; }

    public IReadOnlyDictionary<Template, long> ClonesByTemplate => _clonesByTemplate;

    /// <summary>Started routines by method name; those started from an enumerator count as "(unnamed)".</summary>
    public IReadOnlyDictionary<string, long> RoutinesByName => _routinesByName;

    internal void CountClone(Template template)
    {
        Clones++;
        CollectionsMarshal.GetValueRefOrAddDefault(_clonesByTemplate, template, out _)++;
    }

    internal void CountRoutine(string? name)
    {
        RoutinesStarted++;
        CollectionsMarshal.GetValueRefOrAddDefault(_routinesByName, name ?? "(unnamed)", out _)++;
    }
}
