namespace Merla.Platform.Raylib.Ui;

/// <summary>How wide characters are at a pixel size, for laying text out.</summary>
public interface IGlyphMetrics
{
    /// <summary>Horizontal advance of one character, spacing included.</summary>
    float Advance(char character, bool bold, float pixelSize);

    /// <summary>Distance between baselines of two lines.</summary>
    float LineHeight(float pixelSize);
}
