namespace Merla.Platform.Core;

/// <summary>
/// Components of one kind that an engine service keeps, in registration order. A removal is noted and
/// carried out at the next read or <see cref="Settle"/>, all together in one pass, so that destroying
/// objects with many parts does not search the whole list once per part.
/// </summary>
internal sealed class ComponentRegistry<T> where T : class
{
    private readonly List<T> _items = [];
    private readonly HashSet<T> _leaving = new(ReferenceEqualityComparer.Instance);
    private readonly Predicate<T> _isLeaving;

    public ComponentRegistry() => _isLeaving = _leaving.Contains;

    /// <summary>The registered components, without those removed.</summary>
    public List<T> Items
    {
        get
        {
            Settle();
            return _items;
        }
    }

    /// <summary>Appends, so that a walk by index over <see cref="Items"/> may register more as it goes.</summary>
    public void Add(T item)
    {
        if (_leaving.Remove(item)) _items.Remove(item);
        _items.Add(item);
    }

    public void Remove(T item) => _leaving.Add(item);

    /// <summary>Carries out the noted removals now.</summary>
    public void Settle()
    {
        if (_leaving.Count == 0) return;
        _items.RemoveAll(_isLeaving);
        _leaving.Clear();
    }
}
