namespace Merla.Platform.Core;

/// <summary>
/// Behaviours kept in the order of a key (creation or awake order), safe to change while it is walked:
/// one added after the walk's position is met in this walk, one added before it waits for the next;
/// one removed is not met. A removed behaviour leaves a hole that keeps its key, so that one going off
/// and on again (a pooled projectile) takes its place back without moving the others; holes are
/// squeezed out between walks once they outnumber the listed behaviours.
/// </summary>
internal sealed class BehaviourList
{
    private const int NotWalking = -1;

    private Slot[] _slots = new Slot[16];
    private int _count;
    private int _holes;
    private int _next = NotWalking;

    /// <summary>Listed behaviours, holes not counted.</summary>
    public int Count => _count - _holes;

    public void Add(Behaviour behaviour, long key)
    {
        int index = IndexOf(key);
        if (index >= 0)
        {
            if (_slots[index].Behaviour is not null) return;
            _slots[index].Behaviour = behaviour;
            _holes--;
            return;
        }
        Insert(~index, new Slot { Key = key, Behaviour = behaviour });
    }

    public void Remove(long key)
    {
        int index = IndexOf(key);
        if (index < 0 || _slots[index].Behaviour is null) return;
        _slots[index].Behaviour = null;
        _holes++;
        if (_next == NotWalking) SqueezeIfSparse();
    }

    /// <summary>Starts a walk in key order; walks do not nest.</summary>
    public void BeginWalk()
    {
        if (_next != NotWalking) throw new InvalidOperationException("A behaviour list is walked twice at once.");
        _next = 0;
    }

    /// <summary>The next listed behaviour with a key below <paramref name="keyLimit"/>, or null at the end of the walk.</summary>
    public Behaviour? Next(long keyLimit = long.MaxValue)
    {
        while (_next < _count)
        {
            ref var slot = ref _slots[_next];
            if (slot.Key >= keyLimit)
            {
                _next = _count;
                return null;
            }
            _next++;
            if (slot.Behaviour is { } behaviour) return behaviour;
        }
        return null;
    }

    public void EndWalk()
    {
        _next = NotWalking;
        SqueezeIfSparse();
    }

    private int IndexOf(long key)
    {
        int low = 0, high = _count - 1;
        while (low <= high)
        {
            int middle = low + ((high - low) >> 1);
            long found = _slots[middle].Key;
            if (found == key) return middle;
            if (found < key) low = middle + 1;
            else high = middle - 1;
        }
        return ~low;
    }

    private void Insert(int index, Slot slot)
    {
        if (_count == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        Array.Copy(_slots, index, _slots, index + 1, _count - index);
        _slots[index] = slot;
        _count++;
        if (_next != NotWalking && index < _next) _next++;
    }

    private void SqueezeIfSparse()
    {
        if (_holes <= Count) return;
        int kept = 0;
        for (int i = 0; i < _count; i++)
            if (_slots[i].Behaviour is not null) _slots[kept++] = _slots[i];
        Array.Clear(_slots, kept, _count - kept);
        _count = kept;
        _holes = 0;
    }

    private struct Slot
    {
        public long Key;
        public Behaviour? Behaviour;
    }
}
