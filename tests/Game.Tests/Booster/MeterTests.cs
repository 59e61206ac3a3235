/*
 * Checks the meters of the booster panel, each with a figure, a text and a bar, by advancing a
 * BoosterFixture in quarter-second frames. A refresh sets figure and text and starts an animation
 * that moves the bar over one second, so tests wait for a refresh first and another second before
 * they read a bar. The processor load comes from a sampler thread running in real time, which has
 * to be awaited separately; memory figures come from the fake plug-in and the graphics load from a
 * file under a temporary root.
 */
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

        // The start value applies at once, before any frame. Two frames are 0.5 s, half of the
        // way: 0.2 + 0.5 * 0.4 = 0.4. Four frames reach 0.6, and two more show that the bar does
        // not overshoot.
        f.Booster.StartRoutine("changeGPU", new[] { 0.2f, 0.6f });
        Assert.Equal(0.2f, f.Booster.gpuFill!.FillAmount);
        f.Run(2);
        Assert.Equal(0.4f, f.Booster.gpuFill.FillAmount, 5);
        f.Run(2);
        Assert.Equal(0.6f, f.Booster.gpuFill.FillAmount, 5);
        f.Run(2);
        Assert.Equal(0.6f, f.Booster.gpuFill.FillAmount, 5);
    }

    // Processor seconds the machine used per sampling pass, logical cores: the figure the meter shows.
    // The load is a share of all logical cores, so more time than they had still reads 100.
    [Theory]
    [InlineData(0.005, 1, 50)]
    [InlineData(0.02, 4, 50)]
    [InlineData(0.0, 8, 0)]
    [InlineData(0.04, 2, 100)]   // 200 % of two cores
    [InlineData(0.09, 8, 100)]   // 112.5 % of eight
    public void The_processor_figure_is_the_measured_load_as_a_share_of_all_logical_cores(double secondsPerPass, int cores, int figure)
    {
        using var f = new BoosterFixture();
        double total = 0;
        // The total grows only when the sampler reads it, so a late pass does not change the
        // result: 0.02 s over 0.01 s and 4 cores is 50 % however long the thread really slept.
        var usage = f.Engine.Scenes.Create("Sampler").AddComponent(new CPUUsage
        {
            updateInterval = 0.01f, processorCount = cores, ReadProcessorTime = () => TimeSpan.FromSeconds(total += secondsPerPass),
        });
        f.Booster.cpuUsage = usage;
        f.Run(1);
        // HasReading is awaited and not a load other than zero, because one case expects 0.
        Assert.True(SpinWait.SpinUntil(() => usage.HasReading, TimeSpan.FromSeconds(60)));

        // Two seconds of game time take in a refresh after the reading became available.
        f.RunSeconds(2f);

        Assert.Equal(figure, f.Booster.cpu);
        Assert.Equal(global::Booster.ProcessorFigure(usage.CpuUsage), f.Booster.cpu);
        Assert.Equal(figure + "%", f.Booster.cpuText!.Text);
        f.RunSeconds(1f);
        Assert.Equal(figure / 100f, f.Booster.cpuFill!.FillAmount, 5);
    }

    /// <summary>
    /// Loads outside the range are held at 0 and 100, and 49.5 is rounded to 50, not cut to 49.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0)]
    [InlineData(49.5f, 50)]
    [InlineData(100f, 100)]
    [InlineData(250f, 100)]
    public void A_measured_load_shows_as_a_whole_percentage_from_0_to_100(float measured, int figure) =>
        Assert.Equal(figure, global::Booster.ProcessorFigure(measured));

    [Fact]
    public void Before_the_first_real_reading_the_processor_meter_keeps_its_placeholder()
    {
        using var f = new BoosterFixture();
        // The second pass is ten real minutes away, so only the first one can happen, and that
        // counts all time so far and is no real reading. Four seconds of game time give the panel
        // two refreshes in which it could wrongly show a figure.
        f.Booster.cpuUsage = f.Engine.Scenes.Create("Idle").AddComponent(new CPUUsage { updateInterval = 600f, ReadProcessorTime = () => TimeSpan.Zero });
        f.RunSeconds(4f);

        Assert.Equal(global::Booster.NotMeasured, f.Booster.cpu);
        Assert.Equal("--", f.Booster.cpuText!.Text);
    }

    [Theory]
    [InlineData("37\n", 37, "37%")]
    [InlineData("100\n", 100, "100%")]
    [InlineData(null, global::Booster.NotMeasured, "not measured")]
    public void The_graphics_figure_is_the_drivers_busy_share_or_not_measured(string? published, int figure, string text)
    {
        // The unique name keeps runs at the same time apart. The folders below it follow the
        // layout of Linux's sysfs; in the null case the card's folder exists but the file does
        // not.
        var root = Path.Combine(Path.GetTempPath(), "merla-gpu-" + Guid.NewGuid().ToString("N"));
        var card = Path.Combine(root, "sys/class/drm/card0/device");
        Directory.CreateDirectory(card);
        if (published is not null) File.WriteAllText(Path.Combine(card, "gpu_busy_percent"), published);
        try
        {
            using var f = new BoosterFixture(systemRoot: root);
            f.RunSeconds(2f);
            Assert.Equal(figure, f.Booster.gpu);
            Assert.Equal(text, f.Booster.gpuText!.Text);

            // A boost changes no measured figure.
            f.Booster.StartBoost();
            // Twenty-one seconds cover about ten refreshes, so a figure altered by the boost would
            // have time to show.
            f.RunSeconds(21f);
            Assert.Equal(figure, f.Booster.gpu);
            Assert.Equal(text, f.Booster.gpuText.Text);
        }
        finally
        {
            // The fixture is declared inside the try block, so it is disposed before its folder is
            // deleted here.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Memory_figures_show_use_total_and_used_and_move_the_bar()
    {
        using var culture = new CultureScope("en-US");
        using var f = new BoosterFixture();
        f.Run(1);

        // The plug-in's default figures are 3800 MB in total and 1520 MB free: 3800 - 1520 = 2280
        // MB used, and 2280 / 3800 = 60 %.
        Assert.Equal("60%", f.Booster.ramText!.Text);
        Assert.Equal("3800 MB", f.Booster.totalRam!.Text);
        Assert.Equal("2280 MB", f.Booster.RamUsage!.Text);
        f.RunSeconds(1f);
        Assert.Equal(0.6f, f.Booster.ramFill!.FillAmount, 5);
    }

    /// <summary>
    /// No figures, the total alone, a total of zero that would be divided by, and negative figures.
    /// </summary>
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

        // The refresh writes the text itself, but the bars move by an animation that does not run
        // on an inactive panel, so 60% stands beside an empty bar.
        Assert.Equal("60%", f.Booster.ramText!.Text);
        Assert.Equal(0f, f.Booster.ramFill!.FillAmount);
        Assert.Equal(0f, f.Booster.cpuFill!.FillAmount);
    }

    /// <summary>
    /// A megabyte is 1,000,000 bytes here: 123456789 gives 123.46, where 1024 * 1024 would give
    /// 117.74.
    /// </summary>
    [Theory]
    [InlineData("en-US", 123456789L, "Allocated memory by 'Merla' : 123.46 MB")]
    [InlineData("de-DE", 123456789L, "Allocated memory by 'Merla' : 123,46 MB")]
    [InlineData("en-US", 0L, "Allocated memory by 'Merla' : 0.00 MB")]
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
        // The amount differs from run to run, so only the form of the line is checked.
        Assert.Matches(@"^Allocated memory by 'Merla' : \d+\.\d\d MB$", f.Booster.infoRam!.Text);
    }
}
