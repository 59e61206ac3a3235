using Merla.Platform.Raylib.Host;

namespace Merla.Platform.Tests.Raylib;

public class FramePacingTests
{
    [Theory]
    [InlineData(false, -1, 144, false, 144)] // the menu on a 144 Hz display
    [InlineData(false, -1, 60, false, 60)]
    [InlineData(false, -1, 0, false, 60)]    // the system does not tell
    [InlineData(false, 30, 144, false, 30)]  // the game asks for less than the display shows
    [InlineData(false, 500, 60, false, 60)]  // a meter's target left behind by the benchmark
    [InlineData(true, 500, 60, false, 500)]  // a measured test: the meter's target, never the display's
    [InlineData(true, -1, 60, false, 0)]     // measured with no target: flat out
    [InlineData(false, -1, 60, true, 0)]     // a drawing benchmark
    [InlineData(false, 500, 60, true, 500)]
    public void Only_scenes_that_measure_frames_draw_faster_than_the_display(bool measured, int gameTarget, int refreshRate, bool uncapped, int target) =>
        Assert.Equal(target, FramePacing.TargetFrameRate(measured, gameTarget, refreshRate, uncapped));
}
