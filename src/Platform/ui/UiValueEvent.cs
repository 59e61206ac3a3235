namespace Merla.Platform.Ui;

/// <summary>Handlers of a changed value, called in the order they were added.</summary>
public sealed class UiValueEvent<T>
{
    private readonly List<Action<T>> _handlers = [];

    public int Count => _handlers.Count;

    public void AddListener(Action<T> handler) => _handlers.Add(handler);

    public void RemoveListener(Action<T> handler) => _handlers.Remove(handler);

    public void RemoveAllListeners() => _handlers.Clear();

    public void Invoke(T value)
    {
        int count = _handlers.Count;
        for (int i = 0; i < count && i < _handlers.Count; i++) _handlers[i](value);
    }
}
