using System.Numerics;
using Merla.Platform.Core;

namespace Merla.Platform.Ui;

/// <summary>
/// Where a UI element sits inside its parent's rectangle. The anchors are fractions of the parent
/// rectangle; the element's size is the anchors' span plus <see cref="SizeDelta"/>; its pivot lands at
/// <see cref="AnchoredPosition"/> from the anchors' reference point. Y is up.
/// </summary>
public sealed class UiRect : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    public Vector2 Pivot { get; set; } = Half;

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Width and height on top of the anchors' span; with both anchors at one point it is the element's size.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The widest the element grows with its anchors, in canvas units; it stays centred on its pivot point beyond that.</summary>
    public float MaxWidth { get; set; } = float.PositiveInfinity;

    /// <summary>The canvas this element belongs to: the nearest one on it or above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var o = SceneObject; o is not null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { } canvas) return canvas;
            return null;
        }
    }

    /// <summary>The rectangle in canvas units; a canvas's own rectangle is the whole canvas.</summary>
    public Rect GetCanvasRect()
    {
        if (GetComponent<Canvas>() is { } own) return own.CanvasRect;
        var parent = ParentRect();
        var anchorMin = parent.Min + AnchorMin * parent.Size;
        var anchorMax = parent.Min + AnchorMax * parent.Size;
        var size = anchorMax - anchorMin + SizeDelta;
        size.X = MathF.Min(size.X, MaxWidth);
        var pivotPoint = Vector2.Lerp(anchorMin, anchorMax, Pivot) + AnchoredPosition;
        var min = pivotPoint - Pivot * size;
        return new(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rectangle in window pixels from the bottom-left.</summary>
    public Rect GetScreenRect() => Canvas is { } canvas ? canvas.ToScreen(GetCanvasRect()) : GetCanvasRect();

    private Rect ParentRect()
    {
        for (var o = SceneObject.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<UiRect>() is { } rect) return rect.GetCanvasRect();
        var reference = Canvas.DefaultReferenceResolution;
        return new(0f, 0f, reference.X, reference.Y);
    }
}
