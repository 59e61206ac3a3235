using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Ui;
using Raylib_cs;
using EngineColor = Merla.Platform.Rendering.Color;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Ui;

/// <summary>
/// Draws every active canvas in draw order over the 3D view: images with their sprites and fills,
/// labels with alignment, wrapping and rich-text runs, graphs, buttons and toggles in their hover, pressed
/// and off states, all faded by canvas groups. Elements are laid out at the canvas's reference
/// resolution and scaled to the window by the canvas.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly SpriteDrawer _sprites = new();
    private readonly TextPainter _text;
    private readonly List<UiGraphic> _hidden = [];
    // A selectable without an image of its own (a toggle) shows its state on the first image below it.
    private Selectable? _tintFor;

    public UiRenderer(FontSet fonts) => _text = new TextPainter(fonts);

    public TextPainter Text => _text;

    public FontSet Fonts => _text.Fonts;

    /// <summary>Draws the canvases; call inside BeginDrawing, after the 3D view.</summary>
    public void Draw(UiEventSystem ui, float windowHeight)
    {
        var canvases = ui.CanvasesInDrawOrder;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < canvases.Count; i++) DrawNode(canvases[i].SceneObject, canvases[i], windowHeight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _hidden.Clear();
        _tintFor = null;
    }

    /// <summary>Button face colours: lighter under the pointer, darker while pressed, faded while not interactable.</summary>
    public static EngineColor Tint(EngineColor colour, bool interactable, bool hovered, bool pressed)
    {
        if (!interactable) return new(colour.R * 0.6f, colour.G * 0.6f, colour.B * 0.6f, colour.A * 0.6f);
        if (pressed) return new(colour.R * 0.75f, colour.G * 0.75f, colour.B * 0.75f, colour.A);
        return hovered ? EngineColor.Lerp(colour, EngineColor.White.WithAlpha(colour.A), 0.14f) : colour;
    }

    private void DrawNode(SceneObject node, Canvas canvas, float windowHeight)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed) return;
        if (node.GetComponent<Canvas>() is { } own && own != canvas) return;
        bool hides = false;
        if (node.GetComponent<Toggle>() is { IsOn: false, Graphic: { } checkmark })
        {
            _hidden.Add(checkmark);
            hides = true;
        }
        Selectable? outerTint = _tintFor;
        var selectable = node.GetComponent<Selectable>();
        if (selectable is not null) _tintFor = selectable;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UiGraphic { Enabled: true } graphic && !_hidden.Contains(graphic)) DrawGraphic(graphic, canvas, windowHeight);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], canvas, windowHeight);
        if (hides) _hidden.RemoveAt(_hidden.Count - 1);
        if (selectable is not null) _tintFor = outerTint;
    }

    private void DrawGraphic(UiGraphic graphic, Canvas canvas, float windowHeight)
    {
        float alpha = CanvasGroup.Resolve(graphic.SceneObject).Alpha;
        if (alpha <= 0f) return;
        EngineColor colour = graphic.Color;
        if (graphic is UiImage && _tintFor is { } state)
        {
            colour = Tint(colour, state.IsInteractable, state.IsHovered, state.IsPressed);
            _tintFor = null;
        }
        var (min, size) = ScreenSpace.ToWindow(graphic.UiRect.GetScreenRect(), windowHeight);
        float scale = canvas.ScaleFactor;
        if (graphic is UiImage image) _sprites.Draw(image, min, size, TextPainter.ToColour(colour, alpha), scale);
        else if (graphic is Label label) DrawLabel(label, min, size, alpha, scale);
        else if (graphic is UiPlot plot) DrawPlot(plot, min, size, alpha, scale);
    }

    /// <summary>A column of fill under each value, then the line through the values.</summary>
    private static void DrawPlot(UiPlot plot, Vector2 min, Vector2 size, float alpha, float scale)
    {
        int count = plot.Count;
        if (count == 0) return;
        var fill = TextPainter.ToColour(plot.FillColor, alpha);
        var line = TextPainter.ToColour(plot.Color, alpha);
        float half = size.X / MathF.Max(1, count - 1) * 0.5f;
        float bottom = min.Y + size.Y;
        var previous = Vector2.Zero;
        for (int i = 0; i < count; i++)
        {
            var (x, y) = plot.PointAt(i);
            var point = new Vector2(min.X + x * size.X, bottom - y * size.Y);
            if (fill.A > 0)
            {
                float left = MathF.Max(min.X, point.X - half), right = MathF.Min(min.X + size.X, point.X + half);
                RL.DrawRectangleV(new Vector2(left, point.Y), new Vector2(right - left, bottom - point.Y), fill);
            }
            if (i > 0) RL.DrawLineEx(previous, point, MathF.Max(1f, plot.LineWidth * scale), line);
            previous = point;
        }
    }

    private void DrawLabel(Label label, Vector2 min, Vector2 size, float alpha, float scale) =>
        _text.Draw(label.Runs, min, size, label.FontSize * scale, label.Alignment, alpha);

    public void Dispose() => _text.Fonts.Dispose();
}
