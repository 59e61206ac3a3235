using Merla.Platform.Core;

namespace Merla.Platform.Ads;

/// <summary>
/// Our own advertising service. It serves test advertisements only and uses no network: after
/// initialisation each placement of the account loads for a moment and reports ready; showing one
/// raises <see cref="ShowRequested"/> for the application's own panel to present it, and the panel
/// ends it with <see cref="Close"/>. Listeners hear of readiness, errors, starts and finishes.
/// Everything runs on the main thread; the engine moves it on by real time each frame.
/// </summary>
public sealed class AdvertisingService
{
    private readonly AdvertisingOptions _options;
    private readonly ILogger _log;
    private readonly List<IAdsListener> _listeners = [];
    private readonly Dictionary<string, float> _loading = [];
    private readonly HashSet<string> _ready = [];

    public AdvertisingService(AdvertisingOptions options, ILogger log)
    {
        _options = options;
        _log = log;
    }

    public AdvertisingOptions Options => _options;

    public bool IsInitialized { get; private set; }

    public bool TestMode { get; private set; }

    /// <summary>The advertisement on screen, or null.</summary>
    public AdShowing? Current { get; private set; }

    /// <summary>Raised when an advertisement is to go on screen; whoever presents it calls <see cref="Close"/> when the viewer closes it.</summary>
    public event Action<AdShowing>? ShowRequested;

    public void AddListener(IAdsListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IAdsListener listener) => _listeners.Remove(listener);

    /// <summary>
    /// Starts loading every placement of the account. Only test mode can be served without a network;
    /// a malformed identifier or live mode reports an error and loads nothing. Initialising again
    /// reloads the placements, so a new listener hears them become ready.
    /// </summary>
    public void Initialize(string gameId, bool testMode)
    {
        if (!IsSevenDigits(gameId))
        {
            RaiseError($"The game identifier \"{gameId}\" is not the seven digits the ad network issues.");
            return;
        }
        if (!testMode)
        {
            RaiseError("Only test advertisements are served here; initialise in test mode.");
            return;
        }
        IsInitialized = true;
        TestMode = testMode;
        foreach (var placement in _options.Placements) BeginLoading(placement.Id);
    }

    public bool IsReady(string placementId) => _ready.Contains(placementId) && Current is null;

    /// <summary>Puts the placement on screen, or reports why it cannot: a failed finish follows the error.</summary>
    public void Show(string placementId)
    {
        var placement = Find(placementId);
        string? problem = placement is null ? $"There is no placement \"{placementId}\"."
            : Current is not null ? $"Placement \"{placementId}\" cannot show while \"{Current.Placement.Id}\" is on screen."
            : !_ready.Contains(placementId) ? $"Placement \"{placementId}\" is not ready."
            : ShowRequested is null ? "Nothing can present an advertisement."
            : null;
        if (problem is not null)
        {
            RaiseError(problem);
            Raise(l => l.OnAdFinished(placementId, ShowResult.Failed));
            return;
        }
        _ready.Remove(placementId);
        Current = new AdShowing(placement!, TestMode);
        Raise(l => l.OnAdStarted(placementId));
        ShowRequested?.Invoke(Current);
    }

    /// <summary>The viewer closed the advertisement: finished if it ran its length, else skipped. The placement loads again.</summary>
    public void Close()
    {
        if (Current is not { } showing) return;
        Current = null;
        var id = showing.Placement.Id;
        BeginLoading(id);
        Raise(l => l.OnAdFinished(id, showing.Complete ? ShowResult.Finished : ShowResult.Skipped));
    }

    /// <summary>Moves loading and the showing on by real seconds; placements whose loading ends report ready.</summary>
    public void Advance(float realSeconds)
    {
        if (Current is not null) Current.Elapsed += realSeconds;
        if (_loading.Count == 0) return;
        foreach (var placement in _options.Placements)
        {
            if (!_loading.TryGetValue(placement.Id, out float left)) continue;
            left -= realSeconds;
            if (left > 0f)
            {
                _loading[placement.Id] = left;
                continue;
            }
            _loading.Remove(placement.Id);
            _ready.Add(placement.Id);
            Raise(l => l.OnAdReady(placement.Id));
        }
    }

    private void BeginLoading(string placementId)
    {
        _ready.Remove(placementId);
        _loading[placementId] = _options.LoadSeconds;
    }

    private AdPlacement? Find(string placementId)
    {
        foreach (var placement in _options.Placements)
            if (placement.Id == placementId) return placement;
        return null;
    }

    private void RaiseError(string message)
    {
        _log.Warning("Advertising: " + message);
        Raise(l => l.OnAdError(message));
    }

    // A listener may remove itself while it is told, so the list is copied first.
    private void Raise(Action<IAdsListener> tell)
    {
        foreach (var listener in _listeners.ToArray()) tell(listener);
    }

    private static bool IsSevenDigits(string? id) => id is { Length: 7 } && id.All(char.IsAsciiDigit);
}
