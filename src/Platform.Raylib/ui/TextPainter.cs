using System.Numerics;
using Merla.Platform.Ui;
using Raylib_cs;
using EngineColor = Merla.Platform.Rendering.Color;

namespace Merla.Platform.Raylib.Ui;

/// <summary>
/// Draws styled runs in a window box (top-left, y down) with wrapping and alignment. Text is never
/// drawn below <see cref="MinimumPixelSize"/>, however small the window; text that does not fit its
/// box is drawn smaller (down to that size) rather than running into its neighbours.
/// </summary>
public sealed class TextPainter(FontSet fonts)
{
    /// <summary>The smallest text that still reads on a desktop screen.</summary>
    public const float MinimumPixelSize = 11f;

    private const float ShrinkStep = 0.92f;

    private readonly TextLayout _layout = new();

    public FontSet Fonts => fonts;

    public void Draw(IReadOnlyList<TextRun> runs, Vector2 min, Vector2 size, float pixelSize, TextAlignment alignment, float alpha)
    {
        if (runs.Count == 0) return;
        pixelSize = FitSize(_layout, runs, size, pixelSize, fonts);
        float lineHeight = fonts.LineHeight(pixelSize);
        float top = min.Y + _layout.BlockTop(size.Y, lineHeight, alignment);
        var pieces = _layout.Pieces;
        for (int p = 0; p < pieces.Count; p++)
        {
            TextPiece piece = pieces[p];
            TextRun run = runs[piece.Run];
            Color colour = ToColour(run.Color, alpha);
            if (colour.A == 0) continue;
            float x = min.X + _layout.LineLeft(piece.Line, size.X, alignment) + piece.X;
            float y = MathF.Round(top + piece.Line * lineHeight);
            string text = run.Text;
            for (int i = piece.Start; i < piece.Start + piece.Length; i++)
            {
                char c = text[i];
                if (c != ' ') fonts.Draw(c, run.Bold, pixelSize, new Vector2(MathF.Round(x), y), colour);
                x += fonts.Advance(c, run.Bold, pixelSize);
            }
        }
    }

    /// <summary>How tall <paramref name="runs"/> are laid out across <paramref name="width"/> at <paramref name="pixelSize"/> (never below the minimum); an empty text is one line.</summary>
    public float Height(IReadOnlyList<TextRun> runs, float width, float pixelSize)
    {
        float size = MathF.Max(pixelSize, MinimumPixelSize);
        _layout.Layout(runs, size, width, fonts);
        return _layout.LineCount * fonts.LineHeight(size);
    }

    /// <summary>
    /// The size to draw at: <paramref name="pixelSize"/> when the text fits the box, else smaller
    /// until it does, never below <see cref="MinimumPixelSize"/>. Leaves <paramref name="layout"/> laid out at that size.
    /// </summary>
    public static float FitSize(TextLayout layout, IReadOnlyList<TextRun> runs, Vector2 box, float pixelSize, IGlyphMetrics metrics)
    {
        float size = MathF.Max(pixelSize, MinimumPixelSize);
        layout.Layout(runs, size, box.X, metrics);
        while (size > MinimumPixelSize && !Fits(layout, box, metrics.LineHeight(size)))
        {
            size = MathF.Max(size * ShrinkStep, MinimumPixelSize);
            layout.Layout(runs, size, box.X, metrics);
        }
        return size;
    }

    // Half a pixel of slack, so rounding never shrinks text that was laid out to fit.
    private static bool Fits(TextLayout layout, Vector2 box, float lineHeight)
    {
        if (layout.LineCount * lineHeight > box.Y + 0.5f && layout.LineCount > 1) return false;
        if (box.X <= 0f) return true;
        var widths = layout.LineWidths;
        for (int i = 0; i < widths.Count; i++)
            if (widths[i] > box.X + 0.5f) return false;
        return true;
    }

    public static Color ToColour(EngineColor c, float alpha) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f + 0.5f));
}
