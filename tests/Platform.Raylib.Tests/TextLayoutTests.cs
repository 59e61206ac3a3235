/*
 * Checks how TextLayout breaks, measures and aligns text, using fixed character widths so that
 * positions can be worked out by hand. Lay parses the text into runs and lays them out; Lines
 * turns the resulting pieces back into strings for comparison.
 */
using Merla.Platform.Raylib.Ui;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Platform.Tests.Raylib;

public class TextLayoutTests
{
    // Every character is 10 pixels wide (bold ones 12) and lines are 20 pixels apart.
    private sealed class FixedMetrics : IGlyphMetrics
    {
        public float Advance(char character, bool bold, float pixelSize) => bold ? 12f : 10f;
        public float LineHeight(float pixelSize) => 20f;
    }

    private static readonly FixedMetrics Metrics = new();

    private static TextLayout Lay(string text, float width)
    {
        var layout = new TextLayout();
        // FixedMetrics ignores the pixel size, so the 16 has no effect on the results.
        layout.Layout(RichText.Parse(text, Color.White, false), 16f, width, Metrics);
        return layout;
    }

    private static string[] Lines(TextLayout layout, string text)
    {
        // Parsed with the same arguments as in Lay, because a piece refers to its run by index and
        // its Start counts within that run's text, not within the marked-up string.
        var runs = RichText.Parse(text, Color.White, false);
        var lines = new string[layout.LineCount];
        // A line without pieces, as between two line breaks, would otherwise stay null and make
        // TrimEnd throw.
        Array.Fill(lines, "");
        foreach (var piece in layout.Pieces) lines[piece.Line] += runs[piece.Run].Text.Substring(piece.Start, piece.Length);
        return [.. lines.Select(l => l.TrimEnd())];
    }

    /// <summary>
    /// At 10 px a character "aaa bbb" takes 70 of 75 px and "ccc" no longer fits. A width of 0
    /// turns wrapping off, and a word wider than the box stays whole.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 75f, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 0f, new[] { "aaa bbb ccc" })]
    [InlineData("aaa    bbb", 50f, new[] { "aaa", "bbb" })]
    [InlineData("one\ntwo", 500f, new[] { "one", "two" })]
    [InlineData("averyverylongword x", 50f, new[] { "averyverylongword", "x" })]
    [InlineData("a\n\nb", 500f, new[] { "a", "", "b" })]
    public void Text_breaks_at_new_lines_and_wraps_at_spaces(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(Lay(text, width), text));

    [Fact]
    public void Line_widths_end_at_the_last_word_and_bold_runs_measure_wider()
    {
        var layout = Lay("ab <b>cd</b> ", 0f);
        // "ab", the space and the bold "cd" make 54; the space after the last word is not counted.
        Assert.Equal(10f + 10f + 10f + 12f + 12f, layout.LineWidths[0]);
        Assert.Equal([0f, 30f], layout.Pieces.Select(p => p.X).Take(2));
    }

    [Fact]
    public void A_wrapped_line_drops_its_leading_spaces()
    {
        // The second word would end at 110 px, beyond 60, so it wraps and starts at 0 rather than
        // after the spaces.
        var layout = Lay("aaaa   bbbb", 60f);
        var second = layout.Pieces.Single(p => p.Line == 1);
        Assert.Equal(0f, second.X);
        Assert.Equal(40f, layout.LineWidths[1]);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 35f, 30f)]
    [InlineData(TextAlignment.LowerRight, 70f, 60f)]
    [InlineData(TextAlignment.UpperRight, 70f, 0f)]
    [InlineData(TextAlignment.LowerLeft, 0f, 60f)]
    public void Alignment_places_lines_and_the_block_in_the_box(TextAlignment alignment, float left, float top)
    {
        // The line is 30 px wide, leaving 70 of 100 across; the block leaves 60 of 80 down.
        // Centring takes half of each: 35 and 30.
        var layout = Lay("abc", 0f);
        Assert.Equal(left, layout.LineLeft(0, 100f, alignment));
        Assert.Equal(top, layout.BlockTop(80f, 20f, alignment));
    }

    [Fact]
    public void Empty_text_has_one_empty_line()
    {
        var layout = Lay("", 100f);
        Assert.Equal(1, layout.LineCount);
        Assert.Empty(layout.Pieces);
    }
}
