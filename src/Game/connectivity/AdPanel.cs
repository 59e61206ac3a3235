using System.Numerics;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Ads;
using Merla.Platform.Core;
using Merla.Platform.Ui;

/// <summary>
/// Presents the advertisement the service puts on screen: a full-screen panel over everything, marked
/// as a test advertisement, with a countdown and a close button. Closing before the countdown ends
/// counts as skipped. The panel survives scene loads while it is up. In a benchmark scene, which runs
/// unattended, a test advertisement closes itself once it has run its length.
/// </summary>
public sealed class AdPanel : Behaviour
{
    public const string CanvasName = "AdPanel";
    public const string TestMark = "TEST ADVERTISEMENT";
    public const int SortOrder = 2000;

    private SceneObject? _canvas;
    private AdShowing? _showing;
    private Label? _countdown;
    private int _shownSeconds = -1;

    /// <summary>The panel's canvas while an advertisement is up.</summary>
    public SceneObject? Canvas => _canvas;

    protected override void Awake() => Engine.Ads.ShowRequested += Present;

    protected override void Update()
    {
        if (_showing is null || _countdown is null) return;
        if (_showing is { IsTest: true, Complete: true } && Scenes.FindComponent<AutoTestManager>() is not null)
        {
            Close();
            return;
        }
        int seconds = (int)MathF.Ceiling(_showing.Remaining);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _countdown.Text = CountdownText(_showing.Placement.Format, seconds);
    }

    protected override void OnDestroy()
    {
        Engine.Ads.ShowRequested -= Present;
        if (_showing is not null) Close();
    }

    /// <summary>Takes the advertisement off the screen and tells the service.</summary>
    public void Close()
    {
        if (_canvas is not null) Destroy(_canvas);
        _canvas = null;
        _showing = null;
        _countdown = null;
        Engine.Ads.Close();
    }

    internal static string CountdownText(AdFormat format, int seconds) => seconds > 0
        ? (format == AdFormat.RewardedVideo ? "Reward in " : "Ends in ") + TextForms.Int(seconds) + " s"
        : format == AdFormat.RewardedVideo ? "Reward earned - you can close this ad" : "You can close this ad";

    private void Present(AdShowing showing)
    {
        _showing = showing;
        _shownSeconds = -1;
        _canvas = UiKit.Canvas(Engine, CanvasName, SortOrder);
        Scenes.KeepAcrossLoads(_canvas);
        UiKit.Image(_canvas, "Backdrop", Anchor.Stretch, Vector2.Zero, Vector2.Zero, UiTheme.Backdrop, sprite: null);
        var card = UiKit.Panel(_canvas, "Card", Anchor.Center, Vector2.Zero, new(820f, 500f)).SceneObject;
        if (showing.IsTest)
        {
            var mark = UiKit.Image(card, "TestMark", Anchor.Top, new(0f, -24f), new(360f, 44f), UiTheme.Accent);
            UiKit.Label(mark.SceneObject, "Text", TestMark, Anchor.Stretch, Vector2.Zero, Vector2.Zero, UiTheme.Body, TextAlignment.MiddleCenter, UiTheme.Backdrop, bold: true);
        }
        UiKit.Image(card, "Star", Anchor.Center, new(0f, 70f), new(120f, 120f), UiTheme.Accent, Sprites.Star);
        UiKit.Label(card, "Headline", "Your graphics, at full speed", Anchor.Center, new(0f, -30f), new(760f, 56f), UiTheme.Heading, TextAlignment.MiddleCenter, bold: true);
        UiKit.Label(card, "Placement", Caption(showing.Placement.Format), Anchor.Center, new(0f, -80f), new(760f, 32f),
            UiTheme.Small, TextAlignment.MiddleCenter, UiTheme.TextDim);
        _countdown = UiKit.Label(card, "Countdown", "", Anchor.Bottom, new(0f, 40f), new(560f, 36f), UiTheme.Body, TextAlignment.MiddleCenter);
        UiKit.Button(card, "Close", "Close", Anchor.TopRight, new(-16f, -16f), new(110f, 44f), Close);
        Update();
    }

    /// <summary>What the advertisement is, in plain words; the placement's id stays in the log.</summary>
    internal static string Caption(AdFormat format) =>
        format == AdFormat.RewardedVideo ? "A short video: watch it to the end for the reward" : "A short break between screens";
}
