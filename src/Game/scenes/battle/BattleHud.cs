using System.Numerics;
using Bulwark;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;
using TowerType = Bulwark.TowerBase.TowerType;

namespace Merla.Game.Scenes.Battle;

/// <summary>
/// The battle's HUD in three canvases. The bottom one, "Canvas", carries the <see cref="UI_Controller"/>
/// and nothing else, so the enemies' health bars that join it sit in canvas units under everything
/// else. Above it the HUD itself: the status strip along the top (money, wave, enemies left,
/// countdown, base health, speed and pause), the build buttons, the wave banner and money notice, and
/// the tower panel. On top the pause, victory and defeat screens.
/// </summary>
public static class BattleHud
{
    public const string CanvasName = "Canvas";
    public const string HudCanvasName = "Canvas HUD";
    public const string OverlayCanvasName = "Canvas Overlay";
    public const string MoneyNotice = "Not enough money!";

    public const string BuildHint = "Click a tower, then a free pad (or drag it there)";
    private const float StripHeight = 64f;
    private static readonly Vector2 BuildButtonSize = new(236f, 64f);
    private static readonly Color Dim = UiTheme.Backdrop.WithAlpha(0.6f);

    /// <summary>Builds the HUD; its controller finds the scene's level controller when the scene wakes.</summary>
    public static UI_Controller Build(Engine engine)
    {
        var bars = UiKit.Canvas(engine, CanvasName);
        // The health bars stand over their units: a bar of a unit at the view's edge must not spill into the letterbox.
        bars.GetComponent<Canvas>()!.ClipToView = true;
        var hud = bars.AddComponent(new UI_Controller { _eventSystem = engine.Ui });
        var canvas = UiKit.Canvas(engine, HudCanvasName, sortOrder: 1);
        StatusStrip(canvas, hud);
        InGameButtons(canvas, hud);
        Banner(canvas, hud);
        TowerPanel(canvas, hud);
        RefusalNote(canvas, hud);
        DeviceName(canvas, hud);
        var overlay = UiKit.Canvas(engine, OverlayCanvasName, sortOrder: 2);
        hud.PauseMenu = PauseMenu(overlay, hud);
        hud.WaveNumber.SceneObject.AddComponent(new HiddenWhileCovered { cover = hud.PauseMenu, group = hud.WaveNumber.SceneObject.AddComponent<CanvasGroup>() });
        hud.VictoryPanel = EndPanel(overlay, hud, "VictoryPanel", "Victory!", "The base held. Every wave is beaten.", UiTheme.Positive);
        hud.DefeatPanel = EndPanel(overlay, hud, "DefeatPanel", "Defeat", "The base has fallen.", UiTheme.Negative);
        return hud;
    }

    /// <summary>Why a tower was refused: light type on a dark backing sized to it, both fading together; the HUD puts it beside the pointer.</summary>
    private static void RefusalNote(SceneObject canvas, UI_Controller hud)
    {
        var backing = UiKit.Panel(canvas, "BuildRefusal", Anchor.BottomLeft, Vector2.Zero, new(0f, 34f), UiTheme.Panel.WithAlpha(0f)).Pivot(Vector2.Zero);
        backing.RaycastTarget = false;
        hud.BuildRefusalBox = backing.UiRect;
        hud.BuildRefusal = UiKit.Label(backing.SceneObject, "Text", "", Anchor.Stretch, Vector2.Zero, new(-20f, 0f),
            UiTheme.Body, TextAlignment.MiddleCenter, UiTheme.Text.WithAlpha(0f), bold: true);
        backing.SceneObject.AddComponent(new TextBacking { label = hud.BuildRefusal, backing = backing.UiRect, unitsPerCharacter = 11.5f, padding = 24f });
        backing.SceneObject.AddComponent(new FadeWith { source = hud.BuildRefusal, target = backing, opacity = 0.9f });
    }

    /// <summary>The device name in the bottom-right corner, light on a dark backing fitted to it, so it reads over any ground.</summary>
    private static void DeviceName(SceneObject canvas, UI_Controller hud)
    {
        var backing = UiKit.Panel(canvas, "ManufacturerBacking", Anchor.BottomRight, new(-12f, 8f), new(0f, 28f), UiTheme.Panel.WithAlpha(0.75f)).Pivot(new(1f, 0f));
        backing.RaycastTarget = false;
        hud.Manufacturer = UiKit.Label(canvas, "Manufacturer", "", Anchor.BottomRight, new(-22f, 10f), new(420f, 24f),
            UiTheme.Small, TextAlignment.MiddleRight, UiTheme.Text).Pivot(new(1f, 0f));
        hud.Manufacturer.SceneObject.AddComponent(new TextBacking { label = hud.Manufacturer, backing = backing.UiRect });
    }

    private static void StatusStrip(SceneObject canvas, UI_Controller hud)
    {
        var strip = UiKit.Panel(canvas, "StatusStrip", Anchor.TopStrip, Vector2.Zero, new(0f, StripHeight)).SceneObject;
        UiKit.Image(strip, "Coin", Anchor.Left, new(24f, 0f), new(30f, 30f), UiTheme.Accent, Sprites.Circle).RaycastTarget = false;
        hud.MoneyText = UiKit.Label(strip, "MoneyText", "0$", Anchor.Left, new(64f, 0f), new(120f, 40f), UiTheme.Heading, bold: true);
        hud.WaveUpperNumber = UiKit.Label(strip, "WaveUpperNumber", "Wave 1", Anchor.Left, new(200f, 0f), new(150f, 40f), UiTheme.Heading, bold: true);
        Caption(strip, "EnemiesCaption", "Enemies", 330f);
        hud.EnemiesLeftText = UiKit.Label(strip, "EnemiesLeftText", "0", Anchor.Left, new(452f, 0f), new(60f, 40f), UiTheme.Heading, bold: true);
        Caption(strip, "WaveTimerCaption", "Next wave", 510f);
        hud.WaveTimer = UiKit.Label(strip, "WaveTimer", "0:05", Anchor.Left, new(632f, 0f), new(80f, 40f), UiTheme.Heading, bold: true);
        Caption(strip, "BaseCaption", "Base", 700f);
        var bar = UiKit.Bar(strip, "BaseHealthBar", Anchor.Left, new(822f, 0f), new(200f, 18f), UiTheme.Positive);
        bar.SceneObject.Parent!.GetComponent<UiImage>()!.RaycastTarget = false;
        hud.BaseHealthBar = bar.UiRect;
    }

    /// <summary>
    /// Right-aligned in a box 110 wide that starts at x, so a caption ends at x + 110. The value
    /// after it starts 12 further on: "Enemies" at 330 ends at 440 and its number stands at 452.
    /// Move a caption and its value together.
    /// </summary>
    private static void Caption(SceneObject parent, string name, string text, float x) =>
        UiKit.Label(parent, name, text, Anchor.Left, new(x, 0f), new(110f, 30f), UiTheme.Small, TextAlignment.MiddleRight, UiTheme.TextDim).Pivot(new(0f, 0.5f));

    /// <summary>The controls that leave the screen when the battle ends: build buttons, speed and pause.</summary>
    private static void InGameButtons(SceneObject canvas, UI_Controller hud)
    {
        var group = UiKit.Group(canvas, "InGameButtons", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        hud.InGameButtons = group;
        // Both centred on the status strip's middle line.
        UiKit.Toggle(group, "SpeedToggle", "x3", Anchor.TopRight, new(-84f, -StripHeight / 2f), new(90f, 36f), null, hud.speedMode).Pivot(new(1f, 0.5f));
        var pause = UiKit.Button(group, "PauseButton", "", Anchor.TopRight, new(-16f, -StripHeight / 2f), new(48f, 48f), hud.PauseMenuShow).Pivot(new(1f, 0.5f));
        hud.pauseImage = Icon(pause.SceneObject, "PauseImage", Sprites.Pause);
        hud.playImage = Icon(pause.SceneObject, "PlayImage", Sprites.Play);
        hud.playImage.SetActive(false);
        BuildBar(group, hud);
    }

    private static void BuildBar(SceneObject parent, UI_Controller hud)
    {
        var bar = UiKit.Panel(parent, "BuildBar", Anchor.BottomLeft, new(16f, 16f), new(3f * (BuildButtonSize.X + 12f) + 12f, BuildButtonSize.Y + 52f))
            .Pivot(Vector2.Zero).SceneObject;
        UiKit.Label(bar, "Hint", BuildHint, Anchor.TopLeft, new(14f, -6f), new(400f, 26f), UiTheme.Small, color: UiTheme.TextDim)
            .Pivot(new(0f, 1f));
        var kinds = new[] { (TowerType.LightGun, "lightgun"), (TowerType.RocketLauncher, "rocketlauncher"), (TowerType.FlameThrower, "flamethrower") };
        var prices = bar.AddComponent<BuildButtonPrices>();
        for (int i = 0; i < kinds.Length; i++)
        {
            var (type, kind) = kinds[i];
            var stats = TowerTemplates.StatsOf(type);
            var button = UiKit.Button(bar, "Build" + TowerTemplates.NameOf(type), stats.TowerName + "  " + stats.Cost + "$",
                Anchor.BottomLeft, new(12f + i * (BuildButtonSize.X + 12f), 12f), BuildButtonSize, hud.BuildByClick).Pivot(Vector2.Zero);
            UiKit.Image(button.SceneObject, "Stripe", Anchor.BottomStrip, Vector2.Zero, new(0f, 5f), KindColor(type), null).RaycastTarget = false;
            prices.buttons.Add(new(button.GetComponent<UiImage>()!, button.SceneObject.FindChild("Text")!.GetComponent<Label>()!, stats.TowerName, stats.Cost));
            // Building starts on the press, so that the same press can be dragged onto a pad and released there;
            // released on the button instead, it is a click, and the next click places the tower.
            button.OnPress.AddListener(() => hud.CreateTower(kind));
        }
    }

    /// <summary>
    /// The last case takes in the flame thrower and also any type added later, which would share
    /// its yellow until it gets a line of its own.
    /// </summary>
    private static Color KindColor(TowerType type) => type switch
    {
        TowerType.LightGun => UiTheme.Accent,
        TowerType.RocketLauncher => UiTheme.Negative,
        _ => Color.FromBytes(255, 208, 64),
    };

    /// <summary>
    /// The icon ignores raycasts, so a press on it reaches the button underneath. Returns the
    /// object instead of the image, because callers switch it on and off.
    /// </summary>
    private static SceneObject Icon(SceneObject button, string name, string sprite)
    {
        var icon = UiKit.Image(button, name, Anchor.Center, Vector2.Zero, new(24f, 24f), UiTheme.Text, sprite);
        icon.RaycastTarget = false;
        return icon.SceneObject;
    }

    private static void Banner(SceneObject canvas, UI_Controller hud)
    {
        hud.WaveNumber = UiKit.Label(canvas, "WaveNumber", "Wave 1", Anchor.Center, new(0f, 170f), new(600f, 70f),
            UiTheme.Title, TextAlignment.MiddleCenter, UiTheme.Accent, bold: true);
        // A toast under the status strip: white on red, its backing fading with the notice the level controller fades.
        var toast = UiKit.Image(canvas, "MoneyToast", Anchor.Top, new(0f, -84f), new(360f, 52f), UiTheme.Negative.WithAlpha(0f));
        toast.RaycastTarget = false;
        // Text and backing both start at alpha 0, so the toast is invisible until the notice is
        // raised. The label fills the toast, and FadeWith takes it as the source for the backing's
        // opacity.
        hud.MoneyMessage = UiKit.Label(toast.SceneObject, "MoneyMessage", MoneyNotice, Anchor.Stretch, Vector2.Zero, Vector2.Zero,
            UiTheme.Heading, TextAlignment.MiddleCenter, UiTheme.Text.WithAlpha(0f), bold: true);
        toast.SceneObject.AddComponent(new FadeWith { source = hud.MoneyMessage, target = toast, opacity = 0.92f });
    }

    /// <summary>The selected tower's panel: its name and figures, upgrade and sell.</summary>
    private static void TowerPanel(SceneObject canvas, UI_Controller hud)
    {
        var panel = UiKit.Panel(canvas, "RightPanel", Anchor.Right, new(-16f, -10f), new(320f, 330f)).Pivot(new(1f, 0.5f));
        var rect = panel.SceneObject;
        hud.RightPanel = rect;
        hud.TowerControl = panel.UiRect;
        hud.NameText = UiKit.Label(rect, "NameText", "", Anchor.TopLeft, new(20f, -18f), new(236f, 36f), UiTheme.Heading, bold: true).Pivot(new(0f, 1f));
        var close = UiKit.Button(rect, "CloseButton", "", Anchor.TopRight, new(-14f, -16f), new(40f, 40f), hud.CloseTowerPanel).Pivot(new(1f, 1f));
        Icon(close.SceneObject, "CloseImage", Sprites.Cross);
        hud.LevelText = PanelLine(rect, "LevelText", -66f);
        hud.DamageText = PanelLine(rect, "DamageText", -100f);
        hud.RangeText = PanelLine(rect, "RangeText", -134f);
        var upgrade = UiKit.Button(rect, "UpgradeButton", "Upgrade", Anchor.Bottom, new(0f, 96f), new(250f, 56f), hud.UpgradeTower, UiTheme.Accent);
        hud.UpgradeButton = upgrade.SceneObject;
        hud.UpgradeButtonText = upgrade.SceneObject.FindChild("Text")!.GetComponent<Label>()!;
        var sell = UiKit.Button(rect, "SellButton", "Sell", Anchor.Bottom, new(0f, 24f), new(250f, 56f), hud.SellTower);
        hud.SellButtonText = sell.SceneObject.FindChild("Text")!.GetComponent<Label>()!;
        rect.SetActive(false);
    }

    /// <summary>
    /// The pivot is the top left corner, so y is the line's top edge, measured down from the top of
    /// the panel.
    /// </summary>
    private static Label PanelLine(SceneObject panel, string name, float y) =>
        UiKit.Label(panel, name, "", Anchor.TopLeft, new(20f, y), new(250f, 30f), UiTheme.Body, color: UiTheme.TextDim).Pivot(new(0f, 1f));

    private static SceneObject PauseMenu(SceneObject canvas, UI_Controller hud)
    {
        // The 3 must match the buttons added below, as Overlay sizes the panel by it. They stand
        // at 28, 96 and 164 from the bottom, in the steps of 68 that Overlay reckons with.
        var (menu, panel) = Overlay(canvas, "PauseMenu", "Paused", "The battle waits for you.", UiTheme.Accent, 3);
        // Continue goes through the pause toggle, so the pause button gets its pause image back too.
        hud.ContinueButton = UiKit.Button(panel, "ContinueButton", "Continue", Anchor.Bottom, new(0f, 164f), new(300f, 56f), hud.PauseMenuShow, UiTheme.Accent).SceneObject;
        hud.RestartButton = UiKit.Button(panel, "RestartButton", "Restart", Anchor.Bottom, new(0f, 96f), new(300f, 56f), hud.RestartLevel);
        hud.ToMenuButton = UiKit.Button(panel, "ToMenuButton", "Main menu", Anchor.Bottom, new(0f, 28f), new(300f, 56f), hud.BackToMenu);
        return menu;
    }

    /// <summary>
    /// Makes the victory and the defeat screen, which differ only in name, texts and tint. The
    /// screen starts hidden and is returned for the controller to show.
    /// </summary>
    private static SceneObject EndPanel(SceneObject canvas, UI_Controller hud, string name, string title, string line, Color tint)
    {
        var (screen, panel) = Overlay(canvas, name, title, line, tint, 2);
        UiKit.Button(panel, "RestartButton", "Play again", Anchor.Bottom, new(0f, 96f), new(300f, 56f), hud.RestartLevel, UiTheme.Accent);
        UiKit.Button(panel, "ToMenuButton", "Main menu", Anchor.Bottom, new(0f, 28f), new(300f, 56f), hud.BackToMenu);
        screen.SetActive(false);
        return screen;
    }

    /// <summary>A dimmed screen that takes every press, with a centred panel under a title.</summary>
    private static (SceneObject Screen, SceneObject Panel) Overlay(SceneObject canvas, string name, string title, string line, Color tint, int buttons)
    {
        var screen = UiKit.Image(canvas, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Dim, null).SceneObject;
        // 150 for the title and line, plus 68 a button (56 high and a gap of 12): 354 with three
        // buttons, 286 with two. Either way 134 stays free above the top button, and the title and
        // line end 110 below the top edge.
        var panel = UiKit.Panel(screen, "Panel", Anchor.Center, Vector2.Zero, new(420f, 150f + buttons * 68f)).SceneObject;
        UiKit.Image(panel, "Accent", Anchor.TopStrip, Vector2.Zero, new(0f, 6f), tint, null).RaycastTarget = false;
        UiKit.Label(panel, "Title", title, Anchor.TopStrip, new(0f, -20f), new(0f, 56f), UiTheme.Title, TextAlignment.MiddleCenter, tint, bold: true);
        UiKit.Label(panel, "Line", line, Anchor.TopStrip, new(0f, -80f), new(-40f, 30f), UiTheme.Body, TextAlignment.MiddleCenter, UiTheme.TextDim);
        // Callers need both: the screen to show or hide, and the panel as parent for their
        // buttons.
        return (screen, panel);
    }
}
