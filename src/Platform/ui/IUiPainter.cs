using Merla.Platform.Rendering;

namespace Merla.Platform.Ui;

/// <summary>Takes the graphics of the canvases in the order they are drawn (see <see cref="UiDrawWalk"/>).</summary>
public interface IUiPainter
{
    /// <summary>Before the graphics of <paramref name="canvas"/>: what it shows stays inside its <see cref="Canvas.ClipRect"/>.</summary>
    void BeginCanvas(Canvas canvas);

    /// <summary>After the graphics of <paramref name="canvas"/>.</summary>
    void EndCanvas(Canvas canvas);

    /// <summary>
    /// One graphic to show: <paramref name="colour"/> is its colour with its selectable's state applied,
    /// <paramref name="alpha"/> the fade of the canvas groups above it (above 0).
    /// </summary>
    void Paint(UiGraphic graphic, Canvas canvas, Color colour, float alpha);
}
