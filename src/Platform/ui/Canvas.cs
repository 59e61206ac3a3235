using System.Numerics;
using Merla.Platform.Core;

namespace Merla.Platform.Ui;

/// <summary>
/// The root of a screen-space overlay covering the whole window. The reference resolution fits
/// inside the window at one scale, and the canvas grows along the window's longer side, so it has
/// the window's aspect: elements anchored to an edge stay on that edge at any aspect, and a
/// stretched element covers the whole window. Canvases with a higher sort order are drawn later, on top.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280f, 720f);

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    public int SortOrder { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>
    /// What is drawn on this canvas shows only inside the 3D view (<see cref="Rendering.RenderWorld.ViewRect"/>):
    /// for elements placed over the world, such as health bars, which must not spill into the bars
    /// around a letterboxed view. Such elements take no pointer outside the view either.
    /// </summary>
    public bool ClipToView { get; set; }

    /// <summary>
    /// The least window pixels per canvas unit: in a window much smaller than the reference resolution the
    /// canvas gets fewer units instead of text smaller than can be read. 0 lets it shrink with the window.
    /// </summary>
    public float MinimumScale { get; set; }

    /// <summary>Where this canvas may draw, in window pixels from the bottom-left: the 3D view when it clips to it, else the whole window.</summary>
    public Rect ClipRect => ClipToView ? Engine.Rendering.ViewRect : new Rect(0f, 0f, Engine.Rendering.ScreenSize.X, Engine.Rendering.ScreenSize.Y);

    /// <summary>The whole canvas in canvas units: the reference resolution widened or heightened to the window's aspect.</summary>
    public Rect CanvasRect
    {
        get
        {
            var size = Engine.Rendering.ScreenSize / ScaleFactor;
            return new(0f, 0f, size.X, size.Y);
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Engine.Rendering.ScreenSize;
            return MathF.Max(MinimumScale, MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y));
        }
    }

    public Rect ToScreen(Rect canvasRect)
    {
        float scale = ScaleFactor;
        return new(canvasRect.X * scale, canvasRect.Y * scale, canvasRect.Width * scale, canvasRect.Height * scale);
    }

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / ScaleFactor;

    internal override void OnAttached()
    {
        if (GetComponent<UiRect>() is null) SceneObject.AddComponent<UiRect>();
        Engine.Ui.Add(this);
    }

    internal override void OnDetached() => Engine.Ui.Remove(this);
}
