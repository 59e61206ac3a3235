using Merla.Platform.Rendering;

namespace Merla.Platform.Ui;

/// <summary>
/// The fingerprint of what the canvases show: for each graphic in draw order, its kind, its rectangle on
/// the screen, its colour in its state, its fade and what it shows (text, sprite, values). Two frames
/// with the same fingerprint draw the same interface.
/// </summary>
public sealed class UiLook : IUiPainter
{
    private readonly UiDrawWalk _walk = new();
    private PictureHash _hash;

    /// <summary>Adds the interface of <paramref name="ui"/> as it stands now to <paramref name="hash"/>.</summary>
    public void AddTo(ref PictureHash hash, UiEventSystem ui)
    {
        _hash = hash;
        _walk.Walk(ui, this);
        hash = _hash;
    }

    void IUiPainter.BeginCanvas(Canvas canvas)
    {
        var clip = canvas.ClipRect;
        _hash.Add(new System.Numerics.Vector4(clip.X, clip.Y, clip.Width, clip.Height));
    }

    void IUiPainter.EndCanvas(Canvas canvas) { }

    void IUiPainter.Paint(UiGraphic graphic, Canvas canvas, Color colour, float alpha)
    {
        _hash.Add(graphic switch { Label => 1, UiImage => 2, UiPlot => 3, _ => 0 });
        var rect = graphic.UiRect.GetScreenRect();
        _hash.Add(new System.Numerics.Vector4(rect.X, rect.Y, rect.Width, rect.Height));
        _hash.Add(canvas.ScaleFactor);
        _hash.Add(colour);
        _hash.Add(alpha);
        graphic.AddLook(ref _hash);
    }
}
