using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Ui;
using Raylib_cs;
using EngineColor = Merla.Platform.Rendering.Color;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Ui;

/// <summary>
/// Draws what the canvases show (<see cref="UiDrawWalk"/>) over the 3D view: images with their sprites and fills,
/// labels with alignment, wrapping and rich-text runs, graphs, buttons and toggles in their hover, pressed
/// and off states, all faded by canvas groups. Elements are laid out at the canvas's reference
/// resolution and scaled to the window by the canvas.
/// </summary>
public sealed class UiRenderer : IUiPainter, IDisposable
{
    private readonly SpriteDrawer _sprites = new();
    private readonly TextPainter _text;
    private readonly UiDrawWalk _walk = new();
    private readonly TextRun[] _oneRun = new TextRun[1];
    private float _windowHeight;

    public UiRenderer(FontSet fonts) => _text = new TextPainter(fonts);

    public TextPainter Text => _text;

    public FontSet Fonts => _text.Fonts;

    /// <summary>Draws the canvases; call inside BeginDrawing, after the 3D view.</summary>
    public void Draw(UiEventSystem ui, float windowHeight)
    {
        _windowHeight = windowHeight;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _walk.Walk(ui, this);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // A canvas over the world draws only inside the 3D view.
    void IUiPainter.BeginCanvas(Canvas canvas)
    {
        if (!canvas.ClipToView) return;
        var (min, size) = ScreenSpace.ToWindow(canvas.ClipRect, _windowHeight);
        RL.BeginScissorMode((int)MathF.Round(min.X), (int)MathF.Round(min.Y), (int)MathF.Round(size.X), (int)MathF.Round(size.Y));
    }

    void IUiPainter.EndCanvas(Canvas canvas)
    {
        if (canvas.ClipToView) RL.EndScissorMode();
    }

    void IUiPainter.Paint(UiGraphic graphic, Canvas canvas, EngineColor colour, float alpha)
    {
        var (min, size) = ScreenSpace.ToWindow(graphic.UiRect.GetScreenRect(), _windowHeight);
        float scale = canvas.ScaleFactor;
        if (graphic is UiImage image) _sprites.Draw(image, min, size, TextPainter.ToColour(colour, alpha), scale);
        else if (graphic is Label label) DrawLabel(label, min, size, alpha, scale);
        else if (graphic is UiPlot plot) DrawPlot(plot, min, size, alpha, scale);
    }

    /// <summary>The axes, when the graph has them, then a column of fill under each value, the line through the values and the marker line.</summary>
    private void DrawPlot(UiPlot plot, Vector2 min, Vector2 size, float alpha, float scale)
    {
        if (plot.Unit.Length > 0) (min, size) = DrawAxes(plot, min, size, alpha, scale);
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
        if (plot.MarkerText.Length > 0) DrawMarker(plot, min, size, alpha, scale);
    }

    /// <summary>
    /// The value marks up the left with faint lines across, the baseline, the time marks along the
    /// bottom; returns the rectangle left inside them for the values.
    /// </summary>
    private (Vector2 Min, Vector2 Size) DrawAxes(UiPlot plot, Vector2 min, Vector2 size, float alpha, float scale)
    {
        float textSize = MathF.Max(plot.AxisFontSize * scale, TextPainter.MinimumPixelSize);
        float lineHeight = Fonts.LineHeight(textSize);
        float gap = 6f * scale;
        var values = plot.ValueTicks;
        var times = plot.TimeTicks;
        float gutter = 0f;
        for (int i = 0; i < values.Count; i++) gutter = MathF.Max(gutter, TextLayout.Width(values[i].Text, false, textSize, Fonts));
        gutter += gap;
        // A band above the values for the marker's label and one below for the time, kept with or without them, so graphs side by side line up.
        float above = lineHeight;
        var areaMin = new Vector2(min.X + gutter, min.Y + above);
        var areaSize = new Vector2(size.X - gutter, size.Y - above - lineHeight - gap);
        if (areaSize.X <= 0f || areaSize.Y <= 0f) return (min, size);
        var axis = TextPainter.ToColour(plot.AxisColor, alpha);
        var grid = axis with { A = (byte)(axis.A / 5) };
        float bottom = areaMin.Y + areaSize.Y, right = areaMin.X + areaSize.X;
        for (int i = 0; i < values.Count; i++)
        {
            float y = MathF.Round(bottom - values[i].At * areaSize.Y);
            if (i > 0) RL.DrawLineEx(new Vector2(areaMin.X, y), new Vector2(right, y), 1f, grid);
            DrawText(values[i].Text, new Vector2(min.X, y - lineHeight * 0.5f), new Vector2(gutter - gap, lineHeight), textSize, TextAlignment.MiddleRight, plot.AxisColor, alpha);
        }
        RL.DrawLineEx(new Vector2(areaMin.X, bottom), new Vector2(right, bottom), MathF.Max(1f, scale), axis);
        // Right to left, so the last mark (with the unit) always has its label; a label that would touch the one to its right is left out.
        float free = float.PositiveInfinity;
        for (int i = times.Count - 1; i >= 0; i--)
        {
            float x = areaMin.X + times[i].At * areaSize.X;
            RL.DrawLineEx(new Vector2(x, bottom), new Vector2(x, bottom + gap * 0.6f), 1f, axis);
            float width = TextLayout.Width(times[i].Text, false, textSize, Fonts) + 2f;
            float left = Math.Clamp(x - width * 0.5f, min.X, min.X + size.X - width);
            if (left + width + gap > free) continue;
            DrawText(times[i].Text, new Vector2(left, bottom + gap * 0.6f), new Vector2(width, lineHeight), textSize, TextAlignment.MiddleCenter, plot.AxisColor, alpha);
            free = left;
        }
        return (areaMin, areaSize);
    }

    /// <summary>The marker's line across the values, its label in the band above them (clear of the values), at the right.</summary>
    private void DrawMarker(UiPlot plot, Vector2 min, Vector2 size, float alpha, float scale)
    {
        float textSize = MathF.Max(plot.AxisFontSize * scale, TextPainter.MinimumPixelSize);
        float lineHeight = Fonts.LineHeight(textSize);
        float y = MathF.Round(min.Y + size.Y * (1f - plot.MarkerAt));
        RL.DrawLineEx(new Vector2(min.X, y), new Vector2(min.X + size.X, y), MathF.Max(1f, 1.5f * scale), TextPainter.ToColour(plot.MarkerColor, alpha));
        DrawText(plot.MarkerText, new Vector2(min.X, min.Y - lineHeight - 1f), new Vector2(size.X, lineHeight), textSize, TextAlignment.MiddleRight, plot.MarkerColor, alpha);
    }

    private void DrawText(string text, Vector2 min, Vector2 size, float pixelSize, TextAlignment alignment, EngineColor colour, float alpha)
    {
        _oneRun[0] = new TextRun(text, colour, false);
        _text.Draw(_oneRun, min, size, pixelSize, alignment, alpha);
    }

    private void DrawLabel(Label label, Vector2 min, Vector2 size, float alpha, float scale) =>
        _text.Draw(label.Runs, min, size, label.FontSize * scale, label.Alignment, alpha);

    public void Dispose() => _text.Fonts.Dispose();
}
