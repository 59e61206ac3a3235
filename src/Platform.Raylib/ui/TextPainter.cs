using System.Numerics;
using Merla.Platform.Ui;
using Raylib_cs;
using EngineColor = Merla.Platform.Rendering.Color;

namespace Merla.Platform.Raylib.Ui;

/// <summary>Draws styled runs in a window box (top-left, y down) with wrapping and alignment.</summary>
public sealed class TextPainter(FontSet fonts)
{
    private readonly TextLayout _layout = new();

    public FontSet Fonts => fonts;

    public void Draw(IReadOnlyList<TextRun> runs, Vector2 min, Vector2 size, float pixelSize, TextAlignment alignment, float alpha)
    {
        if (runs.Count == 0) return;
        _layout.Layout(runs, pixelSize, size.X, fonts);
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

    public static Color ToColour(EngineColor c, float alpha) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f + 0.5f));
}
