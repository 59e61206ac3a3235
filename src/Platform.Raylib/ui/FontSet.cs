using System.Collections.Frozen;
using System.Numerics;
using Raylib_cs;
using RenderStatistics = Merla.Platform.Rendering.RenderStatistics;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Ui;

/// <summary>
/// The UI's regular and bold faces, rasterised at each pixel size the UI asks for (sizes are rounded
/// so a resize does not load dozens), so text stays crisp. Advances come from the face's own metrics
/// at a large size, not from each small raster: raylib keeps advances in whole pixels, and at 11 px
/// that turns a 3.5 px space or full stop into 3 or 2 and runs words and digits together. Without a
/// system font it falls back to raylib's built-in font, scaled, with bold drawn twice.
/// </summary>
public sealed unsafe class FontSet : IGlyphMetrics, IDisposable
{
    private const float LineSpacing = 1.2f;

    // Whole-pixel advances at this size are within 1/128 of a pixel per pixel of text size.
    private const int MetricsSize = 128;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<int, (Font Font, FrozenDictionary<char, int> Glyphs)> _fonts = [];
    private readonly RenderStatistics _statistics;
    private FrozenDictionary<char, float>? _regularAdvances;
    private FrozenDictionary<char, float>? _boldAdvances;

    public FontSet(string? regularPath, string? boldPath, RenderStatistics statistics)
    {
        _regularPath = regularPath;
        _boldPath = boldPath ?? regularPath;
        _statistics = statistics;
    }

    public static FontSet FromSystem(RenderStatistics statistics)
    {
        var (regular, bold) = FontLocator.Find();
        return new FontSet(regular, bold, statistics);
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
        if (_regularPath is not null)
        {
            var advances = Advances(bold);
            return advances.TryGetValue(character, out float perPixel) || advances.TryGetValue('?', out perPixel) ? perPixel * pixelSize : 0f;
        }
        Font font = Get(bold, pixelSize, out float scale, out var glyphs);
        int index = GlyphIndex(font, glyphs, character);
        GlyphInfo glyph = font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        return advance * scale + Spacing(pixelSize);
    }

    public float LineHeight(float pixelSize) => pixelSize * LineSpacing;

    /// <summary>Rasterises the face for a weight and pixel size now, and reads its advances, if they are not loaded yet.</summary>
    public void Prepare(bool bold, float pixelSize)
    {
        Get(bold, pixelSize, out _, out _);
        if (_regularPath is not null) Advances(bold);
    }

    /// <summary>Draws one character with its top-left at <paramref name="position"/> (window pixels, y down).</summary>
    public void Draw(char character, bool bold, float pixelSize, Vector2 position, Color colour)
    {
        Font font = Get(bold, pixelSize, out float scale, out var glyphs);
        position.Y += (LineHeight(pixelSize) - pixelSize) * 0.5f;
        int index = GlyphIndex(font, glyphs, character);
        DrawGlyph(font, index, scale, position, colour);
        if (bold && _boldPath is null) DrawGlyph(font, index, scale, position + new Vector2(1f, 0f), colour);
    }

    // As raylib draws one codepoint, with the glyph already found.
    private static void DrawGlyph(Font font, int index, float scale, Vector2 position, Color colour)
    {
        GlyphInfo glyph = font.Glyphs[index];
        Rectangle rec = font.Recs[index];
        float pad = font.GlyphPadding;
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        var target = new Rectangle(position.X + (glyph.OffsetX - pad) * scale, position.Y + (glyph.OffsetY - pad) * scale, source.Width * scale, source.Height * scale);
        RL.DrawTexturePro(font.Texture, source, target, Vector2.Zero, 0f, colour);
    }

    // Raylib finds a glyph by walking all of them; a loaded face has its own table instead.
    private static int GlyphIndex(Font font, FrozenDictionary<char, int>? glyphs, char character) =>
        glyphs is null ? RL.GetGlyphIndex(font, character)
        : glyphs.TryGetValue(character, out int index) || glyphs.TryGetValue('?', out index) ? index : 0;

    private static FrozenDictionary<char, int> GlyphTable(Font font)
    {
        var table = new Dictionary<char, int>();
        for (int i = 0; i < font.GlyphCount; i++) table.TryAdd((char)font.Glyphs[i].Value, i);
        return table.ToFrozenDictionary();
    }

    // Each character's advance per pixel of text size, read once per weight from the face's metrics.
    private FrozenDictionary<char, float> Advances(bool bold)
    {
        ref var advances = ref bold ? ref _boldAdvances : ref _regularAdvances;
        return advances ??= ReadAdvances(bold ? _boldPath! : _regularPath!);
    }

    private static FrozenDictionary<char, float> ReadAdvances(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        var table = new Dictionary<char, float>();
        fixed (byte* data = file)
        fixed (int* codepoints = Codepoints)
        {
            GlyphInfo* glyphs = RL.LoadFontData(data, file.Length, MetricsSize, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs == null) throw new IOException($"The font {path} could not be read.");
            for (int i = 0; i < Codepoints.Length; i++) table.TryAdd((char)glyphs[i].Value, glyphs[i].AdvanceX / (float)MetricsSize);
            RL.UnloadFontData(glyphs, Codepoints.Length);
        }
        return table.ToFrozenDictionary();
    }

    private float Spacing(float pixelSize) => HasSystemFont ? 0f : pixelSize / 10f;

    private Font Get(bool bold, float pixelSize, out float scale, out FrozenDictionary<char, int>? glyphs)
    {
        if (_regularPath is null)
        {
            Font fallback = RL.GetFontDefault();
            scale = pixelSize / fallback.BaseSize;
            glyphs = null;
            return fallback;
        }
        int size = RoundSize(pixelSize);
        int key = bold ? -size : size;
        if (!_fonts.TryGetValue(key, out var face))
        {
            Font loaded = RL.LoadFontEx(bold ? _boldPath! : _regularPath, size, Codepoints, Codepoints.Length);
            RL.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
            face = (loaded, GlyphTable(loaded));
            _fonts[key] = face;
            _statistics.NoteResourceCreated();
        }
        scale = pixelSize / face.Font.BaseSize;
        glyphs = face.Glyphs;
        return face.Font;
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
        foreach (var (font, _) in _fonts.Values) RL.UnloadFont(font);
        _fonts.Clear();
    }
}
