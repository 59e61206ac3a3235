/*
 * Splits tagged label text into runs of one colour and weight, or reduces it to plain text. Parse
 * walks the string once, asks TryTag about each opening bracket and calls Flush to end the current
 * run when a tag applies. Strip goes through Parse as well, so both agree on which tags count.
 */
using System.Text;
using Merla.Platform.Rendering;

namespace Merla.Platform.Ui;

/// <summary>
/// The rich-text subset labels understand: &lt;b&gt;…&lt;/b&gt; and &lt;color=#rrggbb&gt;…&lt;/color&gt;
/// (also #rrggbbaa), nested. Anything else, including unknown or unmatched tags, is plain text.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text, Color baseColor, bool baseBold)
    {
        var runs = new List<TextRun>();
        // Closing a colour must restore the one around it, hence a stack; bold needs only a depth.
        // The two are tracked apart, so bold and colour tags may overlap without nesting.
        var colors = new Stack<Color>();
        int boldDepth = 0;
        var current = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int length, out var tag, out var color))
            {
                // A closing tag with nothing open does not apply, so it falls through and is kept
                // as text.
                bool applies = tag switch
                {
                    Tag.BoldOpen => true,
                    Tag.BoldClose => boldDepth > 0,
                    Tag.ColorOpen => true,
                    _ => colors.Count > 0,
                };
                if (applies)
                {
                    // The text gathered so far belongs to the style before this tag, so it is
                    // flushed before the depth or stack changes.
                    Flush(runs, current, colors.Count > 0 ? colors.Peek() : baseColor, baseBold || boldDepth > 0);
                    if (tag == Tag.BoldOpen) boldDepth++;
                    else if (tag == Tag.BoldClose) boldDepth--;
                    else if (tag == Tag.ColorOpen) colors.Push(color);
                    else colors.Pop();
                    i += length;
                    continue;
                }
            }
            // Only one character is taken, so a valid tag beginning just after a stray bracket is
            // still found.
            current.Append(text[i++]);
        }
        Flush(runs, current, colors.Count > 0 ? colors.Peek() : baseColor, baseBold || boldDepth > 0);
        return runs;
    }

    /// <summary>The text with the understood tags removed.</summary>
    public static string Strip(string text)
    {
        var plain = new StringBuilder();
        foreach (var run in Parse(text, Color.White, false)) plain.Append(run.Text);
        return plain.ToString();
    }

    private enum Tag { BoldOpen, BoldClose, ColorOpen, ColorClose }

    private static bool TryTag(string text, int start, out int length, out Tag tag, out Color color)
    {
        color = Color.White;
        tag = Tag.BoldOpen;
        int end = text.IndexOf('>', start);
        // Counts both brackets: a start of 4 and an end of 6 give 3. The value means nothing when
        // the method returns false.
        length = end - start + 1;
        if (end < 0) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        if (body.SequenceEqual("b")) return true;
        tag = Tag.BoldClose;
        if (body.SequenceEqual("/b")) return true;
        tag = Tag.ColorClose;
        if (body.SequenceEqual("/color")) return true;
        tag = Tag.ColorOpen;
        return body.StartsWith("color=") && Color.TryParseHex(body["color=".Length..], out color);
    }

    private static void Flush(List<TextRun> runs, StringBuilder current, Color color, bool bold)
    {
        // Adjacent tags therefore add no empty runs, and empty text gives an empty list.
        if (current.Length == 0) return;
        runs.Add(new TextRun(current.ToString(), color, bold));
        current.Clear();
    }
}
