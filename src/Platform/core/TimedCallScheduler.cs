namespace Merla.Platform.Core;

/// <summary>Calls behaviour methods by name after a delay in game time, once or repeating.</summary>
public sealed class TimedCallScheduler
{
    private sealed class Entry
    {
        public Behaviour Target = null!;
        public string Name = "";
        public Action<Behaviour> Method = null!;
        public double DueTime;
        public int ScheduledFrame;
        public float Interval;
        public bool Cancelled;
    }

    private readonly Engine _engine;
    private readonly List<Entry> _entries = [];
    private readonly Stack<Entry> _spare = new();
    private int _made;

    internal TimedCallScheduler(Engine engine) => _engine = engine;

    internal void Schedule(Behaviour target, string name, float delay, float interval)
    {
        var method = target.TypeInfo.Call(name);
        _engine.Counters.TimedCallsScheduled++;
        var entry = _spare.Count > 0 ? _spare.Pop() : NewEntry();
        entry.Target = target;
        entry.Name = name;
        entry.Method = method;
        entry.DueTime = _engine.Time.ElapsedPrecise + Math.Max(0f, delay);
        entry.Interval = interval;
        entry.ScheduledFrame = _engine.Time.FrameCount;
        entry.Cancelled = false;
        _entries.Add(entry);
    }

    /// <summary>The spares can hold every entry ever made, so that calls ending in a frame without new ones never grow them.</summary>
    private Entry NewEntry()
    {
        _spare.EnsureCapacity(++_made);
        return new Entry();
    }

    internal void Cancel(Behaviour target, string? name)
    {
        foreach (var entry in _entries)
            if (entry.Target == target && (name is null || entry.Name == name)) entry.Cancelled = true;
    }

    internal bool IsPending(Behaviour target, string name)
    {
        foreach (var entry in _entries)
            if (!entry.Cancelled && entry.Target == target && entry.Name == name) return true;
        return false;
    }

    /// <summary>Fires every due call in scheduling order. A call fires at the earliest in the frame after the one that scheduled it.</summary>
    internal void RunDue()
    {
        double now = _engine.Time.ElapsedPrecise;
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var entry = _entries[i];
            if (entry.Cancelled || entry.DueTime > now || entry.ScheduledFrame == _engine.Time.FrameCount) continue;
            if (entry.Target.Destroyed) { entry.Cancelled = true; continue; }
            if (entry.Interval > 0f) entry.DueTime += entry.Interval;
            else entry.Cancelled = true;
            _engine.Guard(entry.Target, entry.Method, entry.Name);
        }
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Cancelled) { _spare.Push(_entries[i]); continue; }
            _entries[kept++] = _entries[i];
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
    }
}
