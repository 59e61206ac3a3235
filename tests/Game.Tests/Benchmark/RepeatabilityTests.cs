using Merla.Game.Benchmark;

namespace Merla.Game.Tests.Benchmark;

public sealed class RepeatabilityTests
{
    [Theory]
    // average frame rates of the loops, stability in percent (null: not measured), verdict against 97 %
    [InlineData(new double[] { 30, 30, 30 }, 100.0, true)]
    [InlineData(new double[] { 100, 97, 99 }, 97.0, true)]      // exactly 97 % passes
    [InlineData(new double[] { 100, 96.9 }, 96.9, false)]
    [InlineData(new double[] { 12, 10, 11, 12 }, 83.333, false)]
    [InlineData(new double[] { 45 }, null, null)]               // one loop has nothing to be compared with
    [InlineData(new double[] { 0, 0 }, null, null)]             // nothing was drawn: no ratio
    [InlineData(new double[] { }, null, null)]
    public void Stability_is_the_worst_loop_over_the_best_and_passes_at_97_percent(double[] averages, double? percent, bool? passes)
    {
        var stability = Repeatability.StabilityPercent(averages);

        if (percent is null) Assert.Null(stability);
        else Assert.Equal(percent.Value, stability!.Value, 3);
        Assert.Equal(passes, Repeatability.Passes(stability));
    }

    [Theory]
    // scores of the runs, median, spread in percent ((max - min) / median; null: not measured)
    [InlineData(new double[] { 1000, 1000, 1000 }, 1000.0, 0.0)]
    [InlineData(new double[] { 950, 1000, 1050 }, 1000.0, 10.0)]
    [InlineData(new double[] { 1050, 900, 1000 }, 1000.0, 15.0)]  // order does not matter
    [InlineData(new double[] { 900, 1100 }, 1000.0, 20.0)]        // an even count: the mean of the two middle ones
    [InlineData(new double[] { 340, 223, 300, 310 }, 305.0, 38.361)]
    [InlineData(new double[] { 0, 0, 10 }, 0.0, null)]           // a median of 0 has no relative spread
    [InlineData(new double[] { 0, 0 }, 0.0, 0.0)]
    [InlineData(new double[] { 1000 }, 1000.0, null)]            // one run has no spread
    public void Spread_is_the_range_over_the_median(double[] scores, double median, double? spread)
    {
        Assert.Equal(median, Repeatability.Median(scores), 6);
        var actual = Repeatability.SpreadPercent(scores);
        if (spread is null) Assert.Null(actual);
        else Assert.Equal(spread.Value, actual!.Value, 3);
    }

    [Theory]
    [InlineData(new double[] { 300, 100, 200 }, 2)]
    [InlineData(new double[] { 100, 200, 300, 400 }, 1)]  // even: the lower middle run
    [InlineData(new double[] { 5, 5, 5 }, 1)]             // ties: the earliest middle run
    [InlineData(new double[] { 7 }, 0)]
    public void The_median_run_is_the_one_whose_score_is_the_middle_one(double[] scores, int index) =>
        Assert.Equal(index, Repeatability.MedianIndex(scores));
}
