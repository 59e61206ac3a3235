using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Ui;

/// <summary>
/// The UI's regular and bold faces, rasterised at each pixel size the UI asks for (sizes are rounded
/// so a resize does not load dozens), so text stays crisp. Without a system font it falls back to
/// raylib's built-in font, scaled, with bold drawn twice.
/// </summary>
public sealed unsafe class FontSet : IGlyphMetrics, IDisposable
{
    private const float LineSpacing = 1.2f;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<int, Font> _fonts = [];

    public FontSet(string? regularPath, string? boldPath)
    {
        _regularPath = regularPath;
        _boldPath = boldPath ?? regularPath;
    }

    public static FontSet FromSystem()
    {
        var (regular, bold) = FontLocator.Find();
        return new FontSet(regular, bold);
    }

    public bool HasSystemFont => _regularPath is not null;

    /// <summary>The characters the faces are loaded with: printable ASCII, Latin-1 (with "°"), the euro sign, arrows and common punctuation.</summary>
    public static ReadOnlySpan<int> LoadedCodepoints => Codepoints;

    /// <summary>Sizes are kept to whole pixels up to 24, then to steps of 2, then of 4.</summary>
    public static int RoundSize(float pixelSize)
    {
        int size = Math.Max(6, (int)MathF.Round(pixelSize));
        return size <= 24 ? size : size <= 48 ? size / 2 * 2 : size / 4 * 4;
    }

    public float Advance(char character, bool bold, float pixelSize)
    {
        Font font = Get(bold, pixelSize, out float scale);
        int index = RL.GetGlyphIndex(font, character);
        GlyphInfo glyph = font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        return advance * scale + Spacing(pixelSize);
    }

    public float LineHeight(float pixelSize) => pixelSize * LineSpacing;

    /// <summary>Draws one character with its top-left at <paramref name="position"/> (window pixels, y down).</summary>
    public void Draw(char character, bool bold, float pixelSize, Vector2 position, Color colour)
    {
        Font font = Get(bold, pixelSize, out _);
        position.Y += (LineHeight(pixelSize) - pixelSize) * 0.5f;
        RL.DrawTextCodepoint(font, character, position, pixelSize, colour);
        if (bold && _boldPath is null) RL.DrawTextCodepoint(font, character, position + new Vector2(1f, 0f), pixelSize, colour);
    }

    private float Spacing(float pixelSize) => HasSystemFont ? 0f : pixelSize / 10f;

    private Font Get(bool bold, float pixelSize, out float scale)
    {
        if (_regularPath is null)
        {
            Font fallback = RL.GetFontDefault();
            scale = pixelSize / fallback.BaseSize;
            return fallback;
        }
        int size = RoundSize(pixelSize);
        int key = bold ? -size : size;
        if (!_fonts.TryGetValue(key, out Font font))
        {
            font = RL.LoadFontEx(bold ? _boldPath! : _regularPath, size, Codepoints, Codepoints.Length);
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[key] = font;
        }
        scale = pixelSize / font.BaseSize;
        return font;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x0152, 0x0153, 0x0160, 0x0161, 0x0178, 0x017D, 0x017E, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x25B6]);
        return [.. list];
    }

    public void Dispose()
    {
        foreach (Font font in _fonts.Values) RL.UnloadFont(font);
        _fonts.Clear();
    }
}
