using Merla.Platform.Ui;

namespace Merla.Platform.Raylib.Ui;

/// <summary>
/// Lays styled runs out in lines: breaks at new lines and wraps at spaces when a word would cross
/// the width (a word longer than the width keeps its own line). Spaces at the start of a wrapped line
/// are dropped; a line's width ends at its last word. The lists are reused, so a layout allocates
/// nothing once they have grown.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextPiece> _pieces = [];
    private readonly List<float> _lineWidths = [];
    private float _x;
    private bool _lineHasWord;

    public IReadOnlyList<TextPiece> Pieces => _pieces;

    /// <summary>Width of each line in pixels; there is always at least one line.</summary>
    public IReadOnlyList<float> LineWidths => _lineWidths;

    public int LineCount => _lineWidths.Count;

    /// <summary>Lays out <paramref name="runs"/>; a <paramref name="maxWidth"/> of 0 or less never wraps.</summary>
    public void Layout(IReadOnlyList<TextRun> runs, float pixelSize, float maxWidth, IGlyphMetrics metrics)
    {
        _pieces.Clear();
        _lineWidths.Clear();
        _lineWidths.Add(0f);
        _x = 0f;
        _lineHasWord = false;
        for (int r = 0; r < runs.Count; r++) LayoutRun(r, runs[r], pixelSize, maxWidth, metrics);
    }

    /// <summary>Left edge of a line inside a box of <paramref name="boxWidth"/> for an alignment.</summary>
    public float LineLeft(int line, float boxWidth, TextAlignment alignment) => Column(alignment) switch
    {
        0 => 0f,
        1 => (boxWidth - _lineWidths[line]) * 0.5f,
        _ => boxWidth - _lineWidths[line],
    };

    /// <summary>Top of the first line inside a box of <paramref name="boxHeight"/> (y down), for an alignment.</summary>
    public float BlockTop(float boxHeight, float lineHeight, TextAlignment alignment)
    {
        float height = LineCount * lineHeight;
        return Row(alignment) switch
        {
            0 => 0f,
            1 => (boxHeight - height) * 0.5f,
            _ => boxHeight - height,
        };
    }

    private static int Column(TextAlignment alignment) => (int)alignment % 3;

    private static int Row(TextAlignment alignment) => (int)alignment / 3;

    private void LayoutRun(int run, in TextRun style, float size, float maxWidth, IGlyphMetrics metrics)
    {
        string text = style.Text;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                NewLine();
                i++;
                continue;
            }
            int end = i;
            bool space = c == ' ';
            while (end < text.Length && text[end] != '\n' && (text[end] == ' ') == space) end++;
            float width = Measure(text, i, end, style.Bold, size, metrics);
            if (space)
            {
                if (_lineHasWord) Append(run, i, end - i, width, word: false);
            }
            else
            {
                if (_lineHasWord && maxWidth > 0f && _x + width > maxWidth) NewLine();
                Append(run, i, end - i, width, word: true);
            }
            i = end;
        }
    }

    /// <summary>The width of a whole text on one line.</summary>
    public static float Width(string text, bool bold, float size, IGlyphMetrics metrics) => Measure(text, 0, text.Length, bold, size, metrics);

    private static float Measure(string text, int start, int end, bool bold, float size, IGlyphMetrics metrics)
    {
        float width = 0f;
        for (int i = start; i < end; i++) width += metrics.Advance(text[i], bold, size);
        return width;
    }

    private void Append(int run, int start, int length, float width, bool word)
    {
        int line = _lineWidths.Count - 1;
        int last = _pieces.Count - 1;
        if (last >= 0 && _pieces[last] is var previous && previous.Run == run && previous.Line == line && previous.Start + previous.Length == start)
            _pieces[last] = previous with { Length = previous.Length + length, Width = previous.Width + width };
        else
            _pieces.Add(new TextPiece(run, start, length, line, _x, width));
        _x += width;
        if (!word) return;
        _lineHasWord = true;
        _lineWidths[line] = _x;
    }

    private void NewLine()
    {
        _lineWidths.Add(0f);
        _x = 0f;
        _lineHasWord = false;
    }
}
