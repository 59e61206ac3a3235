using System.Numerics;
using Merla.Platform.Core;

namespace Merla.Platform.Ui;

/// <summary>
/// The root of a screen-space overlay. Its elements are laid out in canvas units on the reference
/// resolution; the canvas is scaled to the window keeping its aspect and centred (letterboxed).
/// Canvases with a higher sort order are drawn later, on top.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280f, 720f);

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    public int SortOrder { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>The whole canvas in canvas units.</summary>
    public Rect CanvasRect => new(0f, 0f, ReferenceResolution.X, ReferenceResolution.Y);

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Engine.Rendering.ScreenSize;
            return MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
        }
    }

    /// <summary>Window position of the canvas's bottom-left corner (the letterbox margin).</summary>
    public Vector2 ScreenOffset => (Engine.Rendering.ScreenSize - ReferenceResolution * ScaleFactor) * 0.5f;

    public Rect ToScreen(Rect canvasRect)
    {
        float scale = ScaleFactor;
        var min = ScreenOffset + canvasRect.Min * scale;
        return new(min.X, min.Y, canvasRect.Width * scale, canvasRect.Height * scale);
    }

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => (screenPoint - ScreenOffset) / ScaleFactor;

    internal override void OnAttached()
    {
        if (GetComponent<UiRect>() is null) SceneObject.AddComponent<UiRect>();
        Engine.Ui.Add(this);
    }

    internal override void OnDetached() => Engine.Ui.Remove(this);
}
