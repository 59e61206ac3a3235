namespace Merla.Platform.Ui;

/// <summary>Handlers called in the order they were added; a handler added while they run waits for the next time.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _handlers = [];

    public int Count => _handlers.Count;

    public void AddListener(Action handler) => _handlers.Add(handler);

    public void RemoveListener(Action handler) => _handlers.Remove(handler);

    public void RemoveAllListeners() => _handlers.Clear();

    public void Invoke()
    {
        int count = _handlers.Count;
        for (int i = 0; i < count && i < _handlers.Count; i++) _handlers[i]();
    }
}
