using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Platform.Loading;

/// <summary>
/// Changes scenes behind an animated overlay. The overlay stays for a fixed loading time of real time
/// (a sweeping ring, a filling bar and a "Loading" line with running dots); half-way through it asks
/// the scene's ads component for an interstitial, unless the caller runs unattended (the benchmark),
/// where nobody would close one. The scene changes once the time is up and no advertisement is on
/// screen, and the overlay leaves with the old scene's last frame. Real time, because the time scale
/// outlives scenes: a game left paused (0) must not keep the overlay up for ever.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    public const float DefaultSeconds = 2f;
    public const int SortOrder = 1000;
    public const string ObjectName = "LoadingScreen";

    private static readonly string[] Captions = ["Loading", "Loading .", "Loading . .", "Loading . . ."];
    private static readonly Vector2 Half = new(0.5f, 0.5f);
    private const float DotSeconds = 0.4f;

    private IInterstitialAds? _ads;
    private UiImage? _bar;
    private UiImage? _ring;
    private Label? _caption;
    private float _elapsed;
    private bool _loadRequested;
    private bool _adAsked;

    /// <summary>The scene loaded at the end.</summary>
    public string SceneName { get; private set; } = "";

    /// <summary>Real seconds the overlay shows before the scene changes.</summary>
    public float LoadingSeconds { get; private set; } = DefaultSeconds;

    /// <summary>Asks for an interstitial half-way; false for a load that nobody watches over.</summary>
    public bool ShowsAdvertisement { get; private set; } = true;

    /// <summary>Fraction of the loading time gone, 0 to 1.</summary>
    public float Progress => MathF.Min(1f, _elapsed / LoadingSeconds);

    /// <summary>
    /// Covers the screen and loads <paramref name="sceneName"/> after <paramref name="loadingSeconds"/> of
    /// real time. While one loading screen runs, asking again (a second click) returns it unchanged.
    /// </summary>
    public static LoadingScreen Load(Engine engine, string sceneName, float loadingSeconds = DefaultSeconds, bool showAdvertisement = true)
    {
        if (!engine.Scenes.Exists(sceneName)) throw new ArgumentException($"Unknown scene \"{sceneName}\".", nameof(sceneName));
        if (!float.IsFinite(loadingSeconds) || loadingSeconds <= 0f)
            throw new ArgumentOutOfRangeException(nameof(loadingSeconds), "The loading time must be a finite number of seconds above 0.");
        if (engine.Scenes.FindComponent<LoadingScreen>() is { } running) return running;
        var root = engine.Scenes.Create(ObjectName);
        engine.Scenes.KeepAcrossLoads(root);
        root.AddComponent(new Canvas { SortOrder = SortOrder });
        var screen = root.AddComponent(new LoadingScreen { SceneName = sceneName, LoadingSeconds = loadingSeconds, ShowsAdvertisement = showAdvertisement });
        screen.BuildOverlay(root);
        return screen;
    }

    protected internal override void Start() => _ads = ShowsAdvertisement ? Scenes.FindComponent<IInterstitialAds>() : null;

    protected internal override void Update()
    {
        if (_loadRequested)
        {
            Destroy(SceneObject);
            return;
        }
        _elapsed += Time.UnscaledDeltaTime;
        Animate();
        if (!_adAsked && _elapsed >= LoadingSeconds / 2f) AskForInterstitial();
        if (_elapsed < LoadingSeconds || Engine.Ads.Current is not null) return;
        Scenes.LoadScene(SceneName);
        _loadRequested = true;
    }

    private void AskForInterstitial()
    {
        _adAsked = true;
        _ads?.ShowInterstitialAd();
    }

    private void Animate()
    {
        _bar!.FillAmount = Progress;
        _ring!.FillAmount = _elapsed % 1f;
        _caption!.Text = Captions[(int)(_elapsed / DotSeconds) % Captions.Length];
    }

    private void BuildOverlay(SceneObject root)
    {
        var backdrop = Element(root, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        backdrop.AddComponent(new UiImage { Color = new Color(0.04f, 0.05f, 0.08f, 0.96f) });
        var ring = Element(root, "Ring", Half, Half, new(0f, 60f), new(120f, 120f));
        _ring = ring.AddComponent(new UiImage { Color = new Color(1f, 0.6f, 0.14f), Sprite = "ring", FillMethod = FillMethod.Radial360, FillAmount = 0f, RaycastTarget = false });
        var caption = Element(root, "Caption", Half, Half, new(0f, -40f), new(480f, 48f));
        _caption = caption.AddComponent(new Label { Text = Captions[0], FontSize = 28, Alignment = TextAlignment.MiddleCenter, Color = new Color(0.93f, 0.94f, 0.97f), RaycastTarget = false });
        var track = Element(root, "Track", Half, Half, new(0f, -100f), new(480f, 14f));
        track.AddComponent(new UiImage { Color = new Color(0.13f, 0.16f, 0.22f), Sprite = "rounded" });
        var bar = Element(track, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        _bar = bar.AddComponent(new UiImage { Color = new Color(1f, 0.6f, 0.14f), Sprite = "rounded", FillMethod = FillMethod.Horizontal, FillAmount = 0f, RaycastTarget = false });
    }

    private SceneObject Element(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var element = Scenes.Create(name, parent);
        element.AddComponent(new UiRect { AnchorMin = anchorMin, AnchorMax = anchorMax, AnchoredPosition = position, SizeDelta = size });
        return element;
    }
}
