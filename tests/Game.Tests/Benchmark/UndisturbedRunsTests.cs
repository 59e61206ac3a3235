using Merla.Game.Benchmark;
using Merla.Platform.Storage;

namespace Merla.Game.Tests.Benchmark;

public sealed class UndisturbedRunsTests
{
    private static RunRecord Run(int score, bool disturbed) => new()
    {
        RunId = Guid.NewGuid().ToString(), Mode = RunRecord.WindowMode, AppVersion = "1", Date = "2027-01-04T10:00:00+00:00",
        Graphics = new RunGraphics("r", "v", "1"), Machine = new RunMachine("d", "m", "p", 4, 1, "o"), Score = score,
        Tests = [new RunTestRecord { Test = 1, Scene = "AutoTest1", Preset = "Low", Score = score, Disturbance = new TestDisturbance { OtherCores = disturbed ? 2 : 0, Disturbed = disturbed } }],
    };

    [Theory]
    // Scores, the disturbed runs (D), then the median run (from 1), the runs left out and the spread of test 1.
    [InlineData(new[] { 100, 60, 102 }, "-D-", 1, new[] { 2 }, 1.98)]        // the low disturbed run is not the median, nor in the spread
    [InlineData(new[] { 100, 101, 102 }, "---", 2, new int[0], 1.98)]
    [InlineData(new[] { 100, 60, 102, 70, 101 }, "-D-D-", 5, new[] { 2, 4 }, 1.98)]
    [InlineData(new[] { 100, 60, 102 }, "DDD", 1, new int[0], 42.0)]      // every run disturbed: all of them count
    public void The_median_and_the_spread_leave_out_disturbed_runs_while_an_undisturbed_one_exists(int[] scores, string flags, int median, int[] leftOut, double spread)
    {
        var runs = scores.Select((s, i) => Run(s, flags[i] == 'D')).ToArray();

        Assert.Equal(median, UndisturbedRuns.MedianIndex(runs) + 1);
        Assert.Equal(leftOut, UndisturbedRuns.LeftOut(runs));
        Assert.Equal(spread, UndisturbedRuns.Spreads(runs).Single().SpreadPercent);
    }
}
