/*
 * Holds an immutable colour as four floats, with named constants, conversion from bytes and hex
 * text, and blending. The constructor stores channels as given, without clamping, so callers keep
 * them in range.
 */
namespace Merla.Platform.Rendering;

/// <summary>Red, green, blue and alpha, each from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>A colour from 0-255 channel values.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f);
    public static readonly Color Cyan = new(0f, 1f, 1f);
    public static readonly Color Magenta = new(1f, 0f, 1f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>Blend with the fraction clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        // Without the clamp a fraction such as 1.5 would carry channels past b and possibly out of
        // range.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        // Every failed parse leaves white in the result, so a caller that ignores the return value
        // still gets a visible colour.
        color = White;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        Span<float> parts = stackalloc float[4];
        // Six-digit text never fills the fourth slot, so it starts opaque.
        parts[3] = 1f;
        // Each pass reads two digits after the '#': "#ff8000" has three pairs, 255, 128 and 0,
        // giving 1, about 0.502 and 0 with alpha 1.
        for (int i = 0; i < (text.Length - 1) / 2; i++)
        {
            if (!byte.TryParse(text.Slice(1 + i * 2, 2), System.Globalization.NumberStyles.HexNumber, null, out var value)) return false;
            parts[i] = value / 255f;
        }
        color = new(parts[0], parts[1], parts[2], parts[3]);
        return true;
    }
}
