namespace Merla.Game.Tests.Booster;

public class MeterTests
{
    [Fact]
    public void A_meter_animation_moves_by_the_elapsed_time_and_holds_the_target_from_one_second_on()
    {
        using var f = new BoosterFixture();
        f.Run(1);
        // The refresh restarts the animation every two seconds; this one runs between two refreshes.
        f.Booster.StopRoutine("changeGPU");

        f.Booster.StartRoutine("changeGPU", new[] { 0.2f, 0.6f });
        Assert.Equal(0.2f, f.Booster.gpuFill!.FillAmount);
        f.Run(2);
        Assert.Equal(0.4f, f.Booster.gpuFill.FillAmount, 5);
        f.Run(2);
        Assert.Equal(0.6f, f.Booster.gpuFill.FillAmount, 5);
        f.Run(2);
        Assert.Equal(0.6f, f.Booster.gpuFill.FillAmount, 5);
    }

    [Theory]
    [InlineData(false, 28, 65, 3, 5)]
    [InlineData(true, 10, 35, 2, 3)]
    public void Processor_and_graphics_figures_cover_the_range_the_boost_selects(bool boosted, int cpuLow, int cpuHigh, int gpuLow, int gpuHigh)
    {
        using var f = new BoosterFixture(seed: 7);
        f.Booster.cpuBoosted = boosted;
        f.Booster.gpuBoosted = boosted;
        var cpus = new HashSet<int>();
        var gpus = new HashSet<int>();
        for (int i = 0; i < 600; i++)
        {
            f.RunSeconds(2f);
            cpus.Add(f.Booster.cpu);
            gpus.Add(f.Booster.gpu);
            Assert.Equal(f.Booster.cpu + "%", f.Booster.cpuText!.Text);
            Assert.Equal(f.Booster.gpu + "%", f.Booster.gpuText!.Text);
        }
        Assert.Equal(Enumerable.Range(cpuLow, cpuHigh - cpuLow + 1), cpus.Order());
        Assert.Equal(Enumerable.Range(gpuLow, gpuHigh - gpuLow + 1), gpus.Order());
    }

    [Fact]
    public void A_completed_boost_moves_the_next_figures_into_the_boosted_ranges()
    {
        using var f = new BoosterFixture();
        f.Booster.StartBoost();
        f.RunSeconds(19f);
        for (int i = 0; i < 20; i++)
        {
            f.RunSeconds(2f);
            Assert.InRange(f.Booster.cpu, 10, 35);
            Assert.InRange(f.Booster.gpu, 2, 3);
        }
    }

    [Fact]
    public void Memory_figures_show_use_total_and_used_and_move_the_bar()
    {
        using var culture = new CultureScope("en-US");
        using var f = new BoosterFixture();
        f.Run(1);

        Assert.Equal("60%", f.Booster.ramText!.Text);
        Assert.Equal("3800 MB", f.Booster.totalRam!.Text);
        Assert.Equal("2280 MB", f.Booster.RamUsage!.Text);
        f.RunSeconds(1f);
        Assert.Equal(0.6f, f.Booster.ramFill!.FillAmount, 5);
    }

    [Theory]
    [InlineData(new double[0])]
    [InlineData(new double[] { 3800 })]
    [InlineData(new double[] { 0, 0 })]
    [InlineData(new double[] { -1, -1 })]
    public void Memory_figures_the_plug_in_could_not_read_leave_the_meter_as_it_was(double[] figures)
    {
        using var f = new BoosterFixture();
        f.Plugin.Memory = figures;
        f.RunSeconds(2f);

        Assert.Equal("--", f.Booster.ramText!.Text);
        Assert.Equal("--", f.Booster.totalRam!.Text);
        Assert.Equal(0f, f.Booster.ramFill!.FillAmount);
    }

    [Fact]
    public void An_inactive_panel_gets_new_figures_but_its_bars_stay()
    {
        using var culture = new CultureScope("en-US");
        using var f = new BoosterFixture();
        f.Panel.SetActive(false);
        f.Run(1);

        Assert.Equal("60%", f.Booster.ramText!.Text);
        Assert.Equal(0f, f.Booster.ramFill!.FillAmount);
        Assert.Equal(0f, f.Booster.cpuFill!.FillAmount);
    }

    [Theory]
    [InlineData("en-US", 123456789L, "Allocated memory by 'VOLTARA' : 123.46 MB")]
    [InlineData("de-DE", 123456789L, "Allocated memory by 'VOLTARA' : 123,46 MB")]
    [InlineData("en-US", 0L, "Allocated memory by 'VOLTARA' : 0.00 MB")]
    public void Allocated_memory_is_shown_in_megabytes_with_two_decimals_in_the_current_culture(string culture, long bytes, string expected)
    {
        using var scope = new CultureScope(culture);
        Assert.Equal(expected, global::Booster.AllocatedMemoryText(bytes));
    }

    [Fact]
    public void The_allocated_memory_line_is_refreshed_on_the_panel()
    {
        using var culture = new CultureScope("en-US");
        using var f = new BoosterFixture();
        f.Run(1);
        Assert.Matches(@"^Allocated memory by 'VOLTARA' : \d+\.\d\d MB$", f.Booster.infoRam!.Text);
    }
}
