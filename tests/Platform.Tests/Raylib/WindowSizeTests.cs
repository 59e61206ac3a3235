/*
 * Pins the size FitScreen picks for a first window, and its refusal of a screen side of zero or
 * less.
 */
using Merla.Platform.Raylib.Host;

namespace Merla.Platform.Tests.Raylib;

public class WindowSizeTests
{
    /// <summary>
    /// For 800x600, 85 % is 680x510. A width of 680 needs a height of 680 * 9 / 16 = 382.5, which
    /// is cut to 382. A 1x1 screen still gives one pixel, not zero.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1632, 918)]   // 16:9: 85 % of each side
    [InlineData(1280, 720, 1088, 612)]
    [InlineData(3840, 2160, 3264, 1836)]
    [InlineData(800, 600, 680, 382)]      // 4:3: the width decides
    [InlineData(1024, 768, 870, 489)]
    [InlineData(2560, 1080, 1632, 918)]   // 21:9: the height decides
    [InlineData(1080, 1920, 918, 516)]    // a portrait screen
    [InlineData(1, 1, 1, 1)]
    public void The_first_window_is_the_largest_16_to_9_within_85_percent_of_the_screen(int screenW, int screenH, int w, int h)
    {
        var size = WindowSize.FitScreen(screenW, screenH);
        Assert.Equal((w, h), size);
        Assert.True(size.Width <= screenW && size.Height <= screenH);
    }

    [Theory]
    [InlineData(0, 720)]
    [InlineData(1280, -1)]
    public void A_screen_without_pixels_is_refused(int screenW, int screenH) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => WindowSize.FitScreen(screenW, screenH));
}
