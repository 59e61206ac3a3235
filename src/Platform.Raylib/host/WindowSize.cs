using Merla.Platform.Rendering;

namespace Merla.Platform.Raylib.Host;

/// <summary>The size of the first window on a screen.</summary>
public static class WindowSize
{
    /// <summary>Share of the screen's width and height the first window may take, leaving room for panels and borders.</summary>
    public const float ScreenShare = 0.85f;

    /// <summary>The smallest a window can be made by hand: below it, text at its smallest readable size no longer fits the layout.</summary>
    public const int SmallestWidth = 800, SmallestHeight = 450;

    /// <summary>
    /// The largest 16:9 size within <see cref="ScreenShare"/> of the screen, never larger than the screen;
    /// on a screen where that would be smaller than the reference size, the whole screen, whatever its
    /// aspect, since every pixel is then needed for text to read. At least 1 × 1.
    /// </summary>
    public static (int Width, int Height) FitScreen(int screenWidth, int screenHeight)
    {
        if (screenWidth < 1 || screenHeight < 1) throw new ArgumentOutOfRangeException(nameof(screenWidth), $"A screen of {screenWidth} × {screenHeight} pixels has no room for a window.");
        var share = ShareOfScreen(screenWidth, screenHeight);
        return share.Width < RenderWorld.DefaultScreenWidth && share.Height < RenderWorld.DefaultScreenHeight ? (screenWidth, screenHeight) : share;
    }

    private static (int Width, int Height) ShareOfScreen(int screenWidth, int screenHeight)
    {
        float width = MathF.Min(screenWidth * ScreenShare, screenHeight * ScreenShare * 16f / 9f);
        int w = Math.Clamp((int)MathF.Floor(width), 1, screenWidth);
        int h = Math.Clamp((int)MathF.Floor(w * 9f / 16f), 1, screenHeight);
        return (w, h);
    }
}
