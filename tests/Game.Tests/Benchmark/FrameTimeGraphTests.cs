using Merla.Game.Benchmark;

namespace Merla.Game.Tests.Benchmark;

public sealed class FrameTimeGraphTests
{
    [Fact]
    public void Many_frames_become_a_fixed_number_of_points_each_the_longest_frame_of_its_slice()
    {
        var frames = new float[100_000];
        Array.Fill(frames, 0.010f);
        frames[12_345] = 0.250f; // one stall among a hundred thousand frames
        var points = new float[240];

        int count = FrameTimeGraph.Reduce(frames, points);

        Assert.Equal(240, count);
        int stall = 12_345 * 240 / frames.Length;
        Assert.Equal(250f, points[stall], 3);
        Assert.All(points.Where((_, i) => i != stall), p => Assert.Equal(10f, p, 3));
    }

    [Fact]
    public void Fewer_frames_than_points_give_one_point_per_frame_and_none_give_none()
    {
        var points = new float[240];

        Assert.Equal(3, FrameTimeGraph.Reduce([0.001f, 0.002f, 0.004f], points));
        Assert.Equal([1f, 2f, 4f], points[..3]);
        Assert.Equal(0, FrameTimeGraph.Reduce([], points));
    }

    [Fact]
    public void Reducing_a_whole_test_allocates_nothing()
    {
        var frames = new float[50_000];
        for (int i = 0; i < frames.Length; i++) frames[i] = 0.005f + i % 7 * 0.001f;
        var points = new float[240];

        Assert.Equal(0, FewestBytesAllocatedInARound(() => FrameTimeGraph.Reduce(frames, points)));
    }

    /// <summary>
    /// The fewest bytes one round of calls of <paramref name="work"/> allocated, counted on a thread of its
    /// own after a warm-up. The runtime's own one-off work on the calling thread (a method tiering up, its
    /// compiler thread starting) can land in any one round; an allocation of the work itself is in all of them.
    /// </summary>
    private static long FewestBytesAllocatedInARound(Action work)
    {
        const int warmUp = 100, rounds = 5, callsPerRound = 10;
        long fewest = long.MaxValue;
        var thread = new Thread(() =>
        {
            for (int i = 0; i < warmUp; i++) work();
            for (int round = 0; round < rounds; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < callsPerRound; i++) work();
                fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        });
        thread.Start();
        thread.Join();
        return fewest;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.4f, 1f)]
    [InlineData(1.5f, 2f)]
    [InlineData(16.7f, 20f)]
    [InlineData(41f, 50f)]
    [InlineData(50f, 50f)]
    [InlineData(260f, 500f)]
    [InlineData(1999f, 2000f)]
    public void The_scale_tops_out_at_a_round_figure_above_the_longest_point(float longest, float top) =>
        Assert.Equal(top, FrameTimeSeries.NiceTop(longest), 3);
}
