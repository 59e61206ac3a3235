using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes.Ui;

/// <summary>
/// Builds the product's UI elements in code: canvases, panels, labels, buttons, toggles and bars,
/// each an object with a rectangle, placed by anchor, position and size (canvas units, y up).
/// </summary>
public static class UiKit
{
    public static SceneObject Canvas(Engine engine, string name, int sortOrder = 0)
    {
        var canvas = engine.Scenes.Create(name);
        canvas.AddComponent<UiRect>();
        canvas.AddComponent(new Canvas { SortOrder = sortOrder });
        return canvas;
    }

    /// <summary>
    /// The band a screen's content lives in: the reference height, centred in the window, as wide as
    /// the window up to <see cref="UiTheme.MaxContentWidth"/>. At 4:3 the content's top row (title and
    /// badges) stays one row; at 21:9 the content stays together in the middle instead of spreading out.
    /// </summary>
    public static SceneObject Stage(SceneObject canvas, string name = "Stage")
    {
        var band = new Anchor(new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f));
        var stage = Group(canvas, name, band, Vector2.Zero, new(0f, Merla.Platform.Ui.Canvas.DefaultReferenceResolution.Y));
        stage.GetComponent<UiRect>()!.MaxWidth = UiTheme.MaxContentWidth;
        return stage;
    }

    /// <summary>An empty element: a rectangle to group and place others.</summary>
    public static SceneObject Group(SceneObject parent, string name, Anchor anchor, Vector2 position, Vector2 size)
    {
        var element = parent.Engine.Scenes.Create(name, parent);
        Place(element.AddComponent<UiRect>(), anchor, position, size);
        return element;
    }

    public static UiImage Image(SceneObject parent, string name, Anchor anchor, Vector2 position, Vector2 size, Color color, string? sprite = Sprites.Rounded)
    {
        var element = Group(parent, name, anchor, position, size);
        return element.AddComponent(new UiImage { Color = color, Sprite = sprite });
    }

    /// <summary>A panel: a rounded, raised surface.</summary>
    public static UiImage Panel(SceneObject parent, string name, Anchor anchor, Vector2 position, Vector2 size, Color? color = null) =>
        Image(parent, name, anchor, position, size, color ?? UiTheme.Panel);

    public static Label Label(SceneObject parent, string name, string text, Anchor anchor, Vector2 position, Vector2 size,
        int fontSize = UiTheme.Body, TextAlignment alignment = TextAlignment.MiddleLeft, Color? color = null, bool bold = false)
    {
        var element = Group(parent, name, anchor, position, size);
        return element.AddComponent(new Label
        {
            Text = text, FontSize = fontSize, Alignment = alignment, Color = color ?? UiTheme.Text, Bold = bold, RaycastTarget = false,
        });
    }

    /// <summary>A button with a face and a centred caption (the caption's object is "Text").</summary>
    public static Button Button(SceneObject parent, string name, string caption, Anchor anchor, Vector2 position, Vector2 size,
        Action onClick, Color? face = null, int fontSize = UiTheme.Body)
    {
        var element = Group(parent, name, anchor, position, size);
        element.AddComponent(new UiImage { Color = face ?? UiTheme.ButtonFace, Sprite = Sprites.Rounded });
        var button = element.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        Label(element, "Text", caption, Anchor.Stretch, Vector2.Zero, Vector2.Zero, fontSize, TextAlignment.MiddleCenter, bold: true);
        return button;
    }

    /// <summary>A toggle drawn as a box with a check mark (object "Checkmark") and a caption to its right.</summary>
    public static Toggle Toggle(SceneObject parent, string name, string caption, Anchor anchor, Vector2 position, Vector2 size,
        ToggleGroup? group, Action<bool> onValueChanged)
    {
        var element = Group(parent, name, anchor, position, size);
        var box = Image(element, "Background", Anchor.Left, new(0f, 0f), new(size.Y, size.Y), UiTheme.PanelRaised);
        box.Pivot(new(0f, 0.5f));
        var check = Image(box.SceneObject, "Checkmark", Anchor.Center, Vector2.Zero, new(size.Y * 0.55f, size.Y * 0.55f), UiTheme.Accent);
        check.RaycastTarget = false;
        Label(element, "Label", caption, Anchor.Stretch, new(size.Y * 0.6f, 0f), new(-size.Y * 1.2f, 0f));
        var toggle = element.AddComponent(new Toggle { Graphic = check });
        toggle.Group = group;
        toggle.OnValueChanged.AddListener(onValueChanged);
        return toggle;
    }

    /// <summary>A horizontal bar: a dim track and a fill image (object "Fill") whose fill amount shows the value.</summary>
    public static UiImage Bar(SceneObject parent, string name, Anchor anchor, Vector2 position, Vector2 size, Color fill, float amount = 1f)
    {
        var track = Image(parent, name, anchor, position, size, UiTheme.PanelRaised);
        var image = Image(track.SceneObject, "Fill", Anchor.Stretch, Vector2.Zero, Vector2.Zero, fill);
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = amount;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A frame-time graph on a raised panel: the values in milliseconds over their axes, the median as a
    /// line, and a caption under it. The values, scale, time and median are the caller's to fill.
    /// </summary>
    public static (UiPlot Plot, Label Caption) FrameTimeGraph(SceneObject parent, string name, Anchor anchor, Vector2 position, Vector2 size, int capacity)
    {
        var panel = Panel(parent, name, anchor, position, size, UiTheme.PanelRaised).SceneObject;
        var area = Group(panel, "Area", Anchor.Stretch, new(0f, 8f), new(-28f, -48f));
        var plot = area.AddComponent(new UiPlot(capacity)
        {
            Color = UiTheme.Accent, FillColor = UiTheme.AccentSoft, LineWidth = 1.5f, Unit = "ms", AxisColor = UiTheme.TextDim, MarkerColor = UiTheme.Positive,
        });
        var caption = Label(panel, "Caption", "", Anchor.BottomStrip, new(0f, 4f), new(-28f, 26f), UiTheme.Small, TextAlignment.MiddleCenter);
        return (plot, caption);
    }

    /// <summary>A panel that slides between a closed and an open position when its animator's "open" flips; hidden while closed.</summary>
    public static Animator SlidingPanel(SceneObject parent, string name, Vector2 size, Vector2 openPosition, Vector2 closedPosition)
    {
        var panel = Panel(parent, name, Anchor.Right, closedPosition, size).SceneObject;
        var animator = panel.AddComponent(new Animator { OpenPosition = openPosition, ClosedPosition = closedPosition, Duration = 0.35f });
        panel.AddComponent(new HiddenWhileClosed { animator = animator, group = panel.AddComponent<CanvasGroup>() });
        return animator;
    }

    public static void Place(UiRect rect, Anchor anchor, Vector2 position, Vector2 size)
    {
        rect.AnchorMin = anchor.Min;
        rect.AnchorMax = anchor.Max;
        rect.Pivot = anchor.Pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    /// <summary>Moves the pivot of an element's rectangle (where its position is measured from).</summary>
    public static T Pivot<T>(this T graphic, Vector2 pivot) where T : Component
    {
        graphic.SceneObject.GetComponent<UiRect>()!.Pivot = pivot;
        return graphic;
    }
}
