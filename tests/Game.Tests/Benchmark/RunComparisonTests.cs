/*
 * Checks how two benchmark runs are set against each other, from a single percentage up to the
 * whole table. The theories call the helpers that compute and print one change; the facts build
 * small runs with SampleRuns, pass them to RunComparison.Of and read its rows and differences. The
 * tests that compare printed text fix the culture first, because the decimal sign depends on it.
 */
using Merla.Game.Benchmark;
using Merla.Platform.Storage;

namespace Merla.Game.Tests.Benchmark;

public sealed class RunComparisonTests
{
    [Theory]
    [InlineData(100.0, 110.0, 10.0)]
    [InlineData(200.0, 150.0, -25.0)]
    [InlineData(80.0, 80.0, 0.0)]
    [InlineData(0.0, 0.0, 0.0)] // nothing to nothing is no change
    [InlineData(0.0, 50.0, null)] // from nothing there is no percentage
    [InlineData(50.0, 0.0, -100.0)]
    [InlineData(null, 50.0, null)] // a test missing from run A
    [InlineData(50.0, null, null)] // a test missing from run B
    public void The_change_is_B_against_A_in_percent_and_none_where_a_figure_is_missing_or_starts_at_zero(double? a, double? b, double? change)
    {
        var result = RunComparison.PercentChange(a, b);

        // The null case needs its own branch because change.Value would throw on it. Otherwise 100
        // to 110 gives (110 - 100) / 100 = 10 percent.
        if (change is null) Assert.Null(result);
        else Assert.Equal(change.Value, result!.Value, 9);
    }

    [Theory]
    [InlineData(12.5, "+12.5 %")]
    [InlineData(6.25, "+6.3 %")]
    [InlineData(-3.0, "-3.0 %")]
    [InlineData(0.0, "0.0 %")]
    [InlineData(-0.04, "0.0 %")] // rounds to no change, without a minus sign
    [InlineData(null, "—")]
    public void A_change_reads_with_its_sign_one_decimal_and_a_dash_when_there_is_none(double? change, string text)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(text, RunComparison.PercentText(change));
    }

    [Fact]
    public void Each_test_of_either_run_gets_its_figures_side_by_side_with_the_change()
    {
        using var culture = new CultureScope("en-US");
        // Test 1 is in both runs, test 2 only in A and test 3 only in B, so one pair covers a real
        // change and a gap on either side.
        var a = SampleRuns.Run("1280x720", SampleRuns.Test(1, 1000, avg: 40, p99: 50), SampleRuns.Test(2, 800));
        var b = SampleRuns.Run("1024x768", SampleRuns.Test(1, 1100, avg: 44, p99: 40), SampleRuns.Test(3, 600));

        var comparison = RunComparison.Of(a, b);

        var run = comparison.Rows[0];
        // The first row has no test number and holds the run's own score, the average of its
        // tests: (1000 + 800) / 2 = 900 against (1100 + 600) / 2 = 850, a change of -50 / 900 =
        // -5.6 %.
        Assert.Equal((null, RunComparison.Score, 900.0, 850.0), (run.Test, run.Figure, run.A, run.B));
        Assert.Equal("-5.6 %", run.ChangeText);
        // Distinct keeps the order of first appearance, so this also requires the rows to go by
        // ascending test number.
        Assert.Equal([1, 2, 3], comparison.Rows.Where(r => r.Test is not null).Select(r => r.Test!.Value).Distinct());
        string Change(int test, string figure) => comparison.Rows.Single(r => r.Test == test && r.Figure == figure).ChangeText;
        Assert.Equal("+10.0 %", Change(1, RunComparison.Score));
        Assert.Equal("+10.0 %", Change(1, RunComparison.AverageFps));
        Assert.Equal("-20.0 %", Change(1, RunComparison.P99FrameTime));
        Assert.Equal("—", Change(2, RunComparison.Score));
        Assert.Equal("—", Change(3, RunComparison.Score));
        var missing = comparison.Rows.Single(r => r.Test == 3 && r.Figure == RunComparison.Score);
        Assert.Equal(("—", "600"), (ComparisonRow.ValueText(missing.A), ComparisonRow.ValueText(missing.B)));
    }

    [Fact]
    public void The_context_the_runs_do_not_share_is_named_and_a_frame_time_is_better_lower()
    {
        var a = SampleRuns.Run("1280x720", SampleRuns.Test(1, 1000, preset: "Medium"));
        var b = SampleRuns.Run("1024x768", SampleRuns.Test(1, 1000, preset: "Medium"));

        var comparison = RunComparison.Of(a, b);

        Assert.Equal(["Render size: 1280x720 / 1024x768"], comparison.Differences);
        Assert.Empty(RunComparison.Of(a, a).Differences);
        // Single needs no test number here because frame time has only one row, while the score
        // also appears in the row of the whole run.
        Assert.False(comparison.Rows.Single(r => r.Figure == RunComparison.P99FrameTime).HigherIsBetter);
        Assert.True(comparison.Rows.Single(r => r.Test == 1 && r.Figure == RunComparison.Score).HigherIsBetter);
    }
}
