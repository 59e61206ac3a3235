namespace Merla.Platform.Core;

/// <summary>
/// Services the application adds to one engine for its components (the game's leaderboard, for one), one per
/// type, so the engine carries them without knowing what they are.
/// </summary>
public sealed class EngineServices
{
    private readonly Dictionary<Type, object> _services = [];

    /// <summary>The service of type <typeparamref name="T"/>, or null when none was added.</summary>
    public T? Get<T>() where T : class
    {
        lock (_services) return _services.TryGetValue(typeof(T), out var service) ? (T)service : null;
    }

    /// <summary>Adds or replaces the service of type <typeparamref name="T"/>; null takes it away.</summary>
    public void Set<T>(T? service) where T : class
    {
        lock (_services)
        {
            if (service is null) _services.Remove(typeof(T));
            else _services[typeof(T)] = service;
        }
    }
}
