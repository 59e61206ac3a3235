using Merla.Platform.Raylib.Host;

namespace Merla.Platform.Tests.Raylib;

public class WindowSizeTests
{
    [Theory]
    [InlineData(1920, 1080, 1632, 918)]   // 16:9: 85 % of each side
    [InlineData(3840, 2160, 3264, 1836)]
    [InlineData(1600, 1200, 1360, 765)]   // 4:3: the width decides
    [InlineData(2560, 1080, 1632, 918)]   // 21:9: the height decides
    [InlineData(1506, 848, 1280, 720)]    // just large enough for the reference size
    [InlineData(1280, 720, 1280, 720)]    // smaller screens: all of it, at their own aspect
    [InlineData(1024, 768, 1024, 768)]
    [InlineData(800, 600, 800, 600)]
    [InlineData(1, 1, 1, 1)]
    public void The_first_window_is_the_largest_16_to_9_within_85_percent_of_a_large_screen_and_all_of_a_small_one(int screenW, int screenH, int w, int h)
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
