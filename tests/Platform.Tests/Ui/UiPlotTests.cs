/*
 * Checks how a plot turns raw samples into positions between 0 and 1, and how it labels its axes
 * and marker. Samples are written straight into the plot's array, and Count then says how many of
 * them are in use. Top scales the values and Seconds the time axis, while Unit decides whether
 * there are any labels.
 */
using Merla.Platform.Ui;

namespace Merla.Platform.Tests.Ui;

public class UiPlotTests
{
    [Fact]
    public void Points_sit_left_to_right_and_from_the_bottom_up_to_the_top_value_and_no_further()
    {
        var plot = new UiPlot(8) { Top = 50f };
        float[] values = [0f, 25f, 50f, 80f, -5f];
        values.CopyTo(plot.Points);
        plot.Count = values.Length;

        // Five points are spaced 1/(5 - 1) = 0.25 apart. Heights are value / Top: 25 / 50 gives
        // 0.5, while 80 and -5 are held at 1 and 0. Only the positions are clamped; Values still
        // returns what was written.
        Assert.Equal([(0f, 0f), (0.25f, 0.5f), (0.5f, 1f), (0.75f, 1f), (1f, 0f)], Enumerable.Range(0, plot.Count).Select(plot.PointAt));
        Assert.Equal(values, plot.Values.ToArray());
    }

    /// <summary>
    /// Spacing by index / (count - 1) would divide zero by zero here, so one point needs its own
    /// rule.
    /// </summary>
    [Fact]
    public void A_single_value_stands_in_the_middle()
    {
        var plot = new UiPlot(4);
        plot.Points[0] = 0.5f;
        plot.Count = 1;

        Assert.Equal((0.5f, 0.5f), plot.PointAt(0));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void The_count_stays_within_the_array(int count) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new UiPlot(4).Count = count);

    /// <summary>
    /// NaN fails every ordered comparison, so a plain "top &lt;= 0" check would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void The_top_is_a_finite_value_above_zero(float top) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new UiPlot(4).Top = top);

    [Theory]
    [InlineData(500f, 82.8f, "0|250|500 ms", "0|20|40|60|80 s")]
    [InlineData(1f, 9f, "0|0.5|1 ms", "0|2|4|6|8 s")]
    [InlineData(20f, 0.4f, "0|10|20 ms", "0|0.1|0.2|0.3|0.4 s")]
    [InlineData(50f, 0f, "0|25|50 ms", "")]   // the time is not known: no time axis
    public void The_axes_mark_zero_and_round_steps_up_to_the_top_and_along_the_time(float top, float seconds, string values, string times)
    {
        // The expected labels use a decimal point, which other cultures would print differently.
        using var culture = new CultureScope("en-US");
        var plot = new UiPlot(4) { Top = top, Seconds = seconds, Unit = "ms" };
        Assert.Equal(values, string.Join('|', plot.ValueTicks.Select(t => t.Text)));
        Assert.Equal([0f, 0.5f, 1f], plot.ValueTicks.Select(t => t.At));
        Assert.Equal(times, string.Join('|', plot.TimeTicks.Select(t => t.Text)));
        // The last tick need not reach the right edge: with 82.8 seconds, the 80 s mark belongs at
        // about 0.97.
        Assert.All(plot.TimeTicks, t => Assert.InRange(t.At, 0f, 1f));
        if (plot.TimeTicks.Count > 0) Assert.Equal(0f, plot.TimeTicks[0].At);
    }

    [Fact]
    public void The_marker_is_labelled_with_its_value_and_a_graph_without_a_unit_has_no_axes()
    {
        using var culture = new CultureScope("en-US");
        var plot = new UiPlot(4) { Top = 50f, Seconds = 30f, Unit = "ms", Marker = 16.67f };
        Assert.Equal("median 16.7 ms", plot.MarkerText);
        Assert.Equal(16.67f / 50f, plot.MarkerAt, 4);
        // The marker now lies above the top (16.67 / 10), so it is held at the upper edge.
        plot.Top = 10f;
        Assert.Equal(1f, plot.MarkerAt);

        var bare = new UiPlot(4) { Top = 50f, Seconds = 30f, Marker = 20f };
        Assert.Empty(bare.ValueTicks);
        Assert.Empty(bare.TimeTicks);
        Assert.Equal("", bare.MarkerText);
    }
}
