using Merla.Game.Benchmark;

namespace Merla.Game.Tests.Benchmark;

public sealed class StallDetectorTests
{
    /// <summary>Runs frames through the detector as the meter does (check, then record); returns which were stalls.</summary>
    private static bool[] Run(StallDetector detector, IEnumerable<float> frames)
    {
        var histogram = new FrameTimeHistogram();
        var stalls = new List<bool>();
        foreach (var frame in frames)
        {
            stalls.Add(detector.Check(frame, histogram));
            histogram.Record(frame);
        }
        return [.. stalls];
    }

    [Theory]
    // a frame after 100 steady 10 ms frames
    [InlineData(0.0401f, true)]
    [InlineData(0.2f, true)]
    [InlineData(0.04f, false)]  // four times the median is not more than four times
    [InlineData(0.03f, false)]
    public void A_frame_longer_than_four_times_the_running_median_is_a_stall(float frame, bool stall)
    {
        var detector = new StallDetector();
        var flags = Run(detector, [.. Enumerable.Repeat(0.01f, 100), frame]);

        Assert.Equal(stall, flags[^1]);
        Assert.Equal(stall ? 1 : 0, detector.Count);
    }

    [Fact]
    public void The_first_frame_has_no_median_to_stall_against_and_the_median_follows_a_slower_phase()
    {
        var detector = new StallDetector();
        // A slow first frame, fast frames, then the scene gets heavy for good: only its first frames stand out.
        var flags = Run(detector, [0.5f, .. Enumerable.Repeat(0.002f, 200), .. Enumerable.Repeat(0.02f, 400)]);

        Assert.False(flags[0]);
        Assert.True(flags[201]);
        Assert.False(flags[^1]);
        Assert.True(detector.Count < 250, $"{detector.Count} stalls");
    }
}
