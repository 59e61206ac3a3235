using System.Numerics;
using Merla.Platform.Raylib.Ui;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Platform.Tests.Raylib;

public class TextFitTests
{
    // Every character is half as wide as the text is high, as digits roughly are.
    private sealed class HalfEmMetrics : IGlyphMetrics
    {
        public float Advance(char character, bool bold, float pixelSize) => pixelSize * 0.5f;
        public float LineHeight(float pixelSize) => pixelSize * 1.2f;
    }

    private static float Fit(string text, float boxWidth, float boxHeight, float pixelSize) =>
        TextPainter.FitSize(new TextLayout(), [new TextRun(text, Color.White, false)], new Vector2(boxWidth, boxHeight), pixelSize, new HalfEmMetrics());

    [Theory]
    [InlineData("82.9", 100f, 30f, 20f, 20f)]       // fits: drawn as asked
    [InlineData("82.9", 100f, 30f, 6f, 11f)]        // a tiny canvas scale: never below the minimum
    [InlineData("1234567890", 1000f, 5f, 20f, 20f)] // one line taller than its box keeps its size
    [InlineData("1234567890", 30f, 30f, 20f, 11f)]  // does not fit even at the minimum: the minimum, every character kept
    public void Text_keeps_its_size_where_it_fits_and_never_goes_below_the_minimum(string text, float width, float height, float asked, float expected) =>
        Assert.Equal(expected, Fit(text, width, height, asked), 3);

    [Theory]
    [InlineData("99th pct ms", 80f, 100f)]   // too wide for one line at 20 px: wraps, then fits
    [InlineData("1234567890", 80f, 30f)]     // a number cannot wrap: drawn smaller
    [InlineData("one two three four", 90f, 30f)]
    public void Text_too_large_for_its_box_is_drawn_smaller_until_it_fits(string text, float width, float height)
    {
        var layout = new TextLayout();
        float size = TextPainter.FitSize(layout, [new TextRun(text, Color.White, false)], new Vector2(width, height), 20f, new HalfEmMetrics());
        Assert.InRange(size, TextPainter.MinimumPixelSize, 20f);
        Assert.All(layout.LineWidths, w => Assert.True(w <= width + 0.5f, $"a line of {w} px in a box of {width} px"));
        Assert.True(layout.LineCount == 1 || layout.LineCount * size * 1.2f <= height + 0.5f);
    }

    [Fact]
    public void A_system_face_spaces_words_and_digits_in_proportion_at_every_size()
    {
        var (regular, _) = FontLocator.Find();
        if (regular is null) return; // nothing to measure on a machine without fonts
        using var fonts = new FontSet(regular, null, new RenderStatistics());
        const string text = "then your score 82.9 11.7 99th pct ms";
        float Width(float size) => text.Sum(c => fonts.Advance(c, false, size));
        // Whole-pixel advances of an 11 px raster lose up to a pixel on every character.
        Assert.Equal(Width(88f) / 8f, Width(11f), 2);
        Assert.Equal(fonts.Advance(' ', false, 88f) / 8f, fonts.Advance(' ', false, 11f), 3);
    }
}
