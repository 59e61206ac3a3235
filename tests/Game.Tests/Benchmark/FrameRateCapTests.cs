using Merla.Game.Benchmark;

namespace Merla.Game.Tests.Benchmark;

public sealed class FrameRateCapTests
{
    [Theory]
    [InlineData(60, 16.65, 60, true)]
    [InlineData(143, 6.95, 144, true)]
    [InlineData(59, 16.95, 60, true)]
    [InlineData(60, 8.05, 60, false)] // typical frames twice as fast: the average only happens to match
    [InlineData(179, 5.15, 60, false)]
    [InlineData(45, 22.05, 60, false)]
    [InlineData(60, 16.65, 0, false)] // the system does not tell the refresh rate
    public void A_rate_held_at_the_refresh_rate_is_flagged(int avg, double medianFrameMs, int refreshRate, bool pinned) =>
        Assert.Equal(pinned, FrameRateCap.IsPinned(avg, medianFrameMs, refreshRate));

    [Theory]
    [InlineData(498, 2.004, 60, 500, true)]   // held at the meter's own target, on a 60 Hz display
    [InlineData(60, 16.65, 60, 500, true)]    // held at the display
    [InlineData(430, 2.3, 60, 500, false)]    // below the target: the machine's own rate
    [InlineData(499, 2.0, 0, -1, false)]      // no target and no known display: nothing to be held at
    public void A_rate_held_at_the_display_or_the_target_is_capped(int avg, double medianFrameMs, int refreshRate, int target, bool capped) =>
        Assert.Equal(capped, FrameRateCap.IsCapped(avg, medianFrameMs, refreshRate, target));
}
