using System.Diagnostics;
using Merla.Platform.Device;

namespace Merla.Platform.Tests.Device;

public sealed class ProcessorLoadMeterTests
{
    /// <summary>Four processors; the fields are user nice system idle iowait irq softirq steal guest guest_nice.</summary>
    private static string Stat(long user, long system, long idle, long steal, long guest = 0) =>
        $"cpu  {user} 0 {system} {idle} 0 0 0 {steal} {guest} 0\ncpu0 1 0 0 0 0 0 0 0 0 0\ncpu1 1 0 0 0 0 0 0 0 0 0\ncpu2 1 0 0 0 0 0 0 0 0 0\ncpu3 1 0 0 0 0 0 0 0 0 0\nintr 1 2 3\nctxt 99\n";

    /// <summary>A process whose name holds spaces and a parenthesis, as names may: utime and stime are fields 14 and 15.</summary>
    private static string SelfStat(long utime, long stime) =>
        $"4242 (merla (bench) x) R 1 4242 4242 0 -1 4194304 100 0 0 0 {utime} {stime} 0 0 20 0 30 0 123 456 789";

    private static ProcessorLoadReading Read(TempFolder root, string stat, string self, string loadavg = "3.25 2.00 1.00 2/300 999")
    {
        root.With("proc/stat", stat).With("proc/self/stat", self).With("proc/loadavg", loadavg);
        return new ProcessorLoadMeter(root.Path).Read();
    }

    [Theory]
    // Two seconds on four processors (800 ticks) between the readings; this process's own ticks, the
    // machine's busy ticks and the steal ticks that passed; then other programs' cores and the steal in cores.
    [InlineData(100, 100, 0, 0.0, 0.0)]   // the machine was busy with this process only
    [InlineData(100, 560, 0, 2.3, 0.0)]   // others used 2.3 cores on top of this process's one
    [InlineData(0, 0, 30, 0.0, 0.15)]     // the host stole 30 ticks: 0.15 cores
    [InlineData(200, 250, 10, 0.25, 0.05)]
    public void Other_programs_and_steal_are_read_as_cores_over_the_time_that_passed(int ownTicks, int busyTicks, int stealTicks, double others, double steal)
    {
        using var root = new TempFolder();
        var start = Read(root, Stat(1000, 500, 10000, 40), SelfStat(300, 100));
        // Busy ticks split between user and system; the rest of the 800 ticks idle.
        int idle = 800 - busyTicks - stealTicks;
        var end = Read(root, Stat(1000 + busyTicks / 2, 500 + busyTicks - busyTicks / 2, 10000 + idle, 40 + stealTicks), SelfStat(300 + ownTicks / 2, 100 + ownTicks - ownTicks / 2), "4.50 2.1 1.0 1/300 999");

        var load = ProcessorLoad.Between(start, end);

        Assert.Equal(2.0, load.Seconds!.Value, 6);
        Assert.Equal(others, load.OtherCores!.Value, 6);
        Assert.Equal(steal, load.StealCores!.Value, 6);
        Assert.Equal((3.25, 4.5), (start.LoadAverage, end.LoadAverage));
        Assert.Equal(4, end.Processors);
    }

    [Fact]
    public void Guest_time_is_not_counted_twice()
    {
        using var root = new TempFolder();
        var start = Read(root, Stat(1000, 0, 10000, 0, guest: 0), SelfStat(0, 0));
        var end = Read(root, Stat(1400, 0, 10400, 0, guest: 400), SelfStat(0, 0));

        Assert.Equal(2.0, ProcessorLoad.Between(start, end).OtherCores!.Value, 6);
    }

    [Fact]
    public void A_span_too_short_for_the_clock_ticks_is_not_judged()
    {
        using var root = new TempFolder();
        var start = Read(root, Stat(1000, 0, 10000, 0), SelfStat(0, 0));
        var end = Read(root, Stat(1100, 0, 10100, 9), SelfStat(0, 0)); // 0.52 s on four processors

        var load = ProcessorLoad.Between(start, end);

        Assert.True(load.Seconds < ProcessorLoad.ShortestSeconds);
        Assert.Equal((null, null), (load.OtherCores, load.StealCores));
    }

    [Fact]
    public void A_system_without_the_files_reads_as_not_measured()
    {
        using var root = new TempFolder();

        var reading = new ProcessorLoadMeter(root.Path).Read();

        Assert.Equal(ProcessorLoadReading.NotMeasured, reading);
        Assert.Equal(new ProcessorLoad(null, null, null), ProcessorLoad.Between(reading, reading));
    }

    [Fact]
    public void A_kernel_without_a_steal_field_has_no_steal_but_still_the_others()
    {
        using var root = new TempFolder();
        var start = Read(root, "cpu  1000 0 0 10000\ncpu0 1 0 0 0\ncpu1 1 0 0 0\n", SelfStat(0, 0));
        var end = Read(root, "cpu  1200 0 0 10200\ncpu0 1 0 0 0\ncpu1 1 0 0 0\n", SelfStat(0, 0));

        var load = ProcessorLoad.Between(start, end);

        Assert.Equal(1.0, load.OtherCores!.Value, 6);
        Assert.Null(load.StealCores);
    }

    [Fact]
    public void The_frequency_is_the_processors_mean_where_cpufreq_tells_it()
    {
        using var root = new TempFolder();
        root.With("sys/devices/system/cpu/cpu0/cpufreq/scaling_cur_freq", "2400000\n")
            .With("sys/devices/system/cpu/cpu1/cpufreq/scaling_cur_freq", "3000000\n")
            .With("sys/devices/system/cpu/cpuidle/current_driver", "none\n");

        Assert.Equal(2700.0, new ProcessorLoadMeter(root.Path).Read().FrequencyMhz);
    }

    /// <summary>
    /// On the real system: a sibling process spinning for a while is counted among the other programs.
    /// The machine may be busy with others too, so the others are at least the sibling's own time (less
    /// the difference between the kernel's per-processor and per-process accounting). On a crowded
    /// machine the sibling may wait long for a processor, so the test waits until it has run.
    /// </summary>
    [Fact]
    public void A_busy_sibling_process_counts_as_other_programs()
    {
        if (!OperatingSystem.IsLinux()) return;
        var meter = new ProcessorLoadMeter();
        var start = meter.Read();
        using var sibling = Process.Start(new ProcessStartInfo("/bin/sh", ["-c", "while :; do :; done"]))!;
        try
        {
            var waited = Stopwatch.StartNew();
            double siblingSeconds;
            while ((siblingSeconds = SiblingSeconds(sibling.Id)) < 0.5 || waited.Elapsed < TimeSpan.FromSeconds(1.5))
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), $"the sibling ran only {siblingSeconds} s in a minute");
                Thread.Sleep(100);
            }
            var end = meter.Read();
            var load = ProcessorLoad.Between(start, end);

            Assert.NotNull(load.OtherCores);
            Assert.True(load.OtherCores * load.Seconds >= 0.8 * siblingSeconds,
                $"others {load.OtherCores} cores over {load.Seconds} s, the sibling alone {siblingSeconds} s");
        }
        finally
        {
            sibling.Kill();
            sibling.WaitForExit();
        }
    }

    private static double SiblingSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / (double)ProcessorLoadMeter.TicksPerSecond;
    }
}
