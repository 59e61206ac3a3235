using Merla.Platform.Core;

namespace Merla.Bench;

/// <summary>
/// Names what happened in each frame from the engine's counters: the clones by template, the routines
/// by name, destroyed objects, scheduled timed calls and material copies. A frame's events read as one
/// signature ("clone Jeep, clone HealthBar"), empty for a frame without any.
/// </summary>
internal sealed class FrameEvents
{
    public const string None = "";

    private readonly EngineCounters _counters;
    private readonly Dictionary<string, long> _seen = [];
    private readonly Dictionary<string, long> _now = [];
    private readonly List<(string Kind, long Count)> _frame = [];

    public FrameEvents(EngineCounters counters)
    {
        _counters = counters;
        Next();
    }

    /// <summary>
    /// The events since the last call, with their counts, ordered by kind; with
    /// <paramref name="battleEnded"/> also "battle ended" (that frame builds the end screens).
    /// </summary>
    public IReadOnlyList<(string Kind, long Count)> Next(bool battleEnded = false)
    {
        // Templates of one name (each scene builds its own) count as one kind.
        _now.Clear();
        foreach (var (template, clones) in _counters.ClonesByTemplate) Add("clone " + template.Name, clones);
        foreach (var (name, started) in _counters.RoutinesByName) Add("routine " + name, started);
        Add("timed call", _counters.TimedCallsScheduled);
        Add("material copy", _counters.MaterialCopies);
        Add("destroyed object", _counters.ObjectsDestroyed);
        _frame.Clear();
        foreach (var (kind, total) in _now)
        {
            _seen.TryGetValue(kind, out long before);
            if (total == before) continue;
            _seen[kind] = total;
            _frame.Add((kind, total - before));
        }
        if (battleEnded) _frame.Add(("battle ended", 1));
        _frame.Sort(static (x, y) => string.CompareOrdinal(x.Kind, y.Kind));
        return _frame;
    }

    /// <summary>The kinds of a frame, without their counts, as one text.</summary>
    public static string Signature(IReadOnlyList<(string Kind, long Count)> events) =>
        string.Join(", ", events.Select(e => e.Kind));

    private void Add(string kind, long total) => _now[kind] = _now.GetValueOrDefault(kind) + total;
}
