using Merla.Platform.Core;
using Merla.Platform.Rendering;

namespace Merla.Platform.Ui;

/// <summary>
/// What the canvases show, in draw order: every enabled graphic on an active object of an enabled
/// path, canvases by sort order, parents before children, a toggle's checkmark only while it is on,
/// and a selectable's state on the first image at or below it (a toggle has no image of its own).
/// The drawing and the frame's fingerprint both walk through here, so they never disagree on what is shown.
/// </summary>
public sealed class UiDrawWalk
{
    private readonly List<UiGraphic> _hidden = [];
    private Selectable? _tintFor;

    /// <summary>Button face colours: lighter under the pointer, darker while pressed, faded while not interactable.</summary>
    public static Color Tint(Color colour, bool interactable, bool hovered, bool pressed)
    {
        if (!interactable) return new(colour.R * 0.6f, colour.G * 0.6f, colour.B * 0.6f, colour.A * 0.6f);
        if (pressed) return new(colour.R * 0.75f, colour.G * 0.75f, colour.B * 0.75f, colour.A);
        return hovered ? Color.Lerp(colour, Color.White.WithAlpha(colour.A), 0.14f) : colour;
    }

    public void Walk(UiEventSystem ui, IUiPainter painter)
    {
        var canvases = ui.CanvasesInDrawOrder;
        try
        {
            for (int i = 0; i < canvases.Count; i++)
            {
                painter.BeginCanvas(canvases[i]);
                Visit(canvases[i].SceneObject, canvases[i], painter);
                painter.EndCanvas(canvases[i]);
            }
        }
        finally
        {
            _hidden.Clear();
            _tintFor = null;
        }
    }

    private void Visit(SceneObject node, Canvas canvas, IUiPainter painter)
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
            if (components[i] is UiGraphic { Enabled: true } graphic && !_hidden.Contains(graphic)) Show(graphic, canvas, painter);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], canvas, painter);
        if (hides) _hidden.RemoveAt(_hidden.Count - 1);
        if (selectable is not null) _tintFor = outerTint;
    }

    private void Show(UiGraphic graphic, Canvas canvas, IUiPainter painter)
    {
        float alpha = CanvasGroup.Resolve(graphic.SceneObject).Alpha;
        if (alpha <= 0f) return;
        Color colour = graphic.Color;
        if (graphic is UiImage && _tintFor is { } state)
        {
            colour = Tint(colour, state.IsInteractable, state.IsHovered, state.IsPressed);
            _tintFor = null;
        }
        painter.Paint(graphic, canvas, colour, alpha);
    }
}
