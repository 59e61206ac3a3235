/*
 * Turns size text into a pair of pixel counts and back; Parse enforces the range, while the
 * constructor accepts any integers.
 */
using System.Globalization;
using Merla.CommandLines;

namespace Merla.App;

/// <summary>A render size "WxH" in pixels.</summary>
internal readonly record struct Resolution(int Width, int Height)
{
    public const int Largest = 16_384;

    public static Resolution Parse(string text, string option = "--resolution")
    {
        // Lowercasing lets "1280X720" split like "1280x720".
        var parts = text.Trim().ToLowerInvariant().Split('x');
        // NumberStyles.None admits digits only, so "-1x720" and "1280 x720" are refused, and
        // "1x2x3" fails by having three parts.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            && width is >= 1 and <= Largest && height is >= 1 and <= Largest)
            return new(width, height);
        throw new UsageException($"{option} expects WIDTHxHEIGHT in pixels (1 to {Largest}), such as 1280x720; got \"{text}\".");
    }

    public override string ToString() => FormattableString.Invariant($"{Width}x{Height}");
}
