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

        Assert.Equal([(0f, 0f), (0.25f, 0.5f), (0.5f, 1f), (0.75f, 1f), (1f, 0f)], Enumerable.Range(0, plot.Count).Select(plot.PointAt));
        Assert.Equal(values, plot.Values.ToArray());
    }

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

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void The_top_is_a_finite_value_above_zero(float top) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new UiPlot(4).Top = top);
}
