/*
 * Covers the measuring of processor load in layers: the arithmetic of CpuSampler, the CPUUsage
 * component that samples on a background thread, the label that shows the result, and the
 * ProcessorClock that adds up processor time. The arithmetic runs without a thread on queued
 * totals. The component tests script the source of processor time, run a frame to start the thread
 * and spin until a reading appears; their 60 seconds are only an upper limit. The clock tests use
 * real processes and stat files in a temporary folder.
 */
using Merla.Platform.Core;
using Merla.Platform.Device;

namespace Merla.Game.Tests.Booster;

public class CpuUsageTests
{
    [Theory]
    // Seconds of processor time at two passes, interval, cores: first reading, second reading.
    [InlineData(10.0, 12.0, 1f, 4, 100f, 50f)]   // the first pass counts all time ever: past 100, so 100
    [InlineData(0.0, 2.0, 0.5f, 8, 0f, 50f)]
    [InlineData(0.0, 2.0, 0.5f, 2, 0f, 100f)]    // 200 % of two cores reads 100
    [InlineData(0.0, 0.5, 1f, 0, 0f, 50f)]       // no core counted: taken as one
    [InlineData(5.0, 3.0, 1f, 4, 100f, 0f)]      // a total that went back
    public void A_reading_spreads_the_processor_time_since_the_last_pass_over_interval_and_cores(
        double first, double second, float interval, int cores, float firstReading, float secondReading)
    {
        // One total for each call of Next: a sampler that also read one in its constructor would
        // find the queue empty at the second call and throw.
        var totals = new Queue<TimeSpan>([TimeSpan.FromSeconds(first), TimeSpan.FromSeconds(second)]);
        var sampler = new CpuSampler(totals.Dequeue, interval, cores);

        Assert.Equal(firstReading, sampler.Next(), 3);
        // In the first case 12 - 10 = 2 s of processor time over 1 s and 4 cores gives 50 %.
        Assert.Equal(secondReading, sampler.Next(), 3);
    }

    [Fact]
    public void The_sampler_runs_in_the_background_below_normal_and_stops_at_once_when_destroyed_mid_wait()
    {
        using var host = new GameHost();
        var seconds = 0.0;
        // An hour between passes: a sampler that waited out its interval could never end within the generous wait below.
        var usage = host.Engine.Scenes.Create("Sampler").AddComponent(new CPUUsage
        {
            updateInterval = 3600f, processorCount = 4, ReadProcessorTime = () => TimeSpan.FromSeconds(seconds += 2),
        });
        host.Host.Frame();
        var thread = usage.SamplerThread!;
        Assert.True(thread.IsBackground);
        Assert.Equal(ThreadPriority.BelowNormal, thread.Priority);
        Assert.True(host.Engine.Time.RunInBackground);
        // Waits for the first pass, after which the thread is in its hour-long wait; destroying it
        // earlier would not test the interruption.
        Assert.True(SpinWait.SpinUntil(() => usage.CpuUsage != 0f, TimeSpan.FromSeconds(60)));
        // The first pass counts the whole 2 s: over 3600 s and four cores that is about 0.014 %,
        // small but not zero, as the wait above needs.
        Assert.Equal(2f * 100f / 3600f / 4f, usage.CpuUsage);

        host.Engine.Scenes.Destroy(usage.SceneObject);
        host.Host.Frame();

        Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "the sampler went on waiting out its hour");
    }

    [Fact]
    public void Where_the_system_keeps_one_busy_total_the_sampler_reads_that_instead_of_the_processes()
    {
        long passes = 0;
        // The base of 1000 s would push a reading of the whole total to the cap of 100, so the 50
        // below can only come from the difference between two passes. The counter is raised on the
        // sampler thread, hence Interlocked.
        var system = new DeviceSystem(new BusyTimeFacts(() => TimeSpan.FromSeconds(1000) + TimeSpan.FromMilliseconds(100 * Interlocked.Increment(ref passes))), new NoTemperatureSensor(), new NoProcessorLoad());
        using var host = new GameHost(deviceSystem: system);
        var usage = host.Engine.Scenes.Create("Sampler").AddComponent(new CPUUsage { updateInterval = 0.05f, processorCount = 4 });
        host.Host.Frame();

        Assert.True(SpinWait.SpinUntil(() => usage.HasReading, TimeSpan.FromSeconds(60)));
        // 0.1 s of busy time a pass, over 0.05 s and four cores: half the machine.
        Assert.Equal(50f, usage.CpuUsage, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void An_interval_that_is_not_above_zero_is_logged_and_nothing_samples(float interval)
    {
        using var host = new GameHost();
        // NaN is neither above nor below zero, so a check for "zero or less" would let it through.
        var usage = host.Engine.Scenes.Create("Sampler").AddComponent(new CPUUsage { updateInterval = interval });
        host.Host.Frame();

        Assert.Null(usage.SamplerThread);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("interval"));
    }

    [Fact]
    public void The_readout_waits_out_the_first_two_intervals_then_shows_the_reading_as_a_whole_percentage()
    {
        using var host = new GameHost();
        var o = host.Engine.Scenes.Create("Sampler");
        // 23.4 s over a 60 s interval on one core is 39 %. The total never grows, so a second pass
        // would read 0, but that pass is a real minute away while the frames below only simulate
        // time.
        var usage = o.AddComponent(new CPUUsage { updateInterval = 60f, processorCount = 1, ReadProcessorTime = () => TimeSpan.FromSeconds(23.4) });
        var label = o.AddComponent(new Merla.Platform.Ui.Label { Text = "--" });
        o.AddComponent(new CpuUsageReadout { cpuUsage = usage, label = label });
        host.Host.Frame();
        Assert.True(SpinWait.SpinUntil(() => usage.CpuUsage != 0f, TimeSpan.FromSeconds(60)));
        // Whole seconds of game time per frame keep the two-minute wait short.
        host.Engine.Time.MaximumDeltaTime = 1f;

        // These frames end just short of two intervals of 60 s, and the two after them go past
        // that point.
        host.Host.Frames(119, 1f);
        Assert.Equal("--", label.Text);
        host.Host.Frames(2, 1f);
        Assert.Equal("Measured load: 39%", label.Text);
    }

    [Fact]
    public void The_processor_clock_counts_the_system_processes_and_never_goes_back_as_they_come_and_go()
    {
        var clock = new ProcessorClock();
        var readings = new List<TimeSpan> { clock.Read() };
        for (int i = 0; i < 3; i++)
        {
            // A short-lived process that uses some time and ends between two readings.
            using (var child = System.Diagnostics.Process.Start("sh", ["-c", "i=0; while [ $i -lt 50000 ]; do i=$((i+1)); done"]))
            {
                // This reading may include the running child. Once the child has ended, its time
                // is gone from the process list, and the next reading must still not be lower.
                readings.Add(clock.Read());
                child.WaitForExit();
            }
            readings.Add(clock.Read());
        }

        Assert.True(readings[0] > TimeSpan.Zero);
        for (int i = 1; i < readings.Count; i++) Assert.True(readings[i] >= readings[i - 1], $"reading {i} went back");
    }

    /// <summary>
    /// The user and system times are the 12th and 13th fields after the state letter, in hundredths
    /// of a second: 250 + 50 gives 3.0 s. A name may hold spaces and brackets, so fields can only
    /// be counted from the last closing bracket. Too few fields or no brackets give null.
    /// </summary>
    [Theory]
    [InlineData("1234 (merla) S 1 1234 1234 0 -1 4194560 100 0 0 0 250 50 0 0 20 0 40 0 100 0 0", 3.0)]
    [InlineData("77 (CPU usage (sampler)) R 1 77 77 0 -1 0 0 0 0 0 7 3 0 0 20 0", 0.1)]
    [InlineData("88 (short) S 1 88", null)]
    [InlineData("99 no brackets 1 2 3", null)]
    public void A_stat_line_gives_the_user_and_system_time_whatever_the_name_holds(string line, double? seconds)
    {
        string folder = Directory.CreateTempSubdirectory("merla-stat-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "stat"), line + "\n");
            Assert.Equal(seconds, ProcessorClock.StatTime(Path.Combine(folder, "stat"))?.TotalSeconds);
            // A process can end before its file is read, so a missing file has to give null and
            // not an exception.
            Assert.Null(ProcessorClock.StatTime(Path.Combine(folder, "gone")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
