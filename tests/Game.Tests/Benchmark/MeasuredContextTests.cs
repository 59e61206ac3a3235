/*
 * Runs the FPS meter on a headless host and checks the context that its figures carry: processor
 * load, window and view sizes, and sample counts. A scripted processor load and a fake window
 * renderer supply those inputs, and both must be set up before Measure runs the frames. Measure
 * passes the start delay, samples the frames asked for and returns the record. Two tests stand
 * apart from the meter: one drives RuntimeActivity directly, the other parses a stored record.
 */
using Merla.Game.Benchmark;
using Merla.Platform.Core;
using Merla.Platform.Storage;

namespace Merla.Game.Tests.Benchmark;

/// <summary>What a test's record says beyond its frame rates: what else the machine did, and what the backend really drew.</summary>
public sealed class MeasuredContextTests
{
    private readonly HeadlessHost _host = new(new EngineOptions { RethrowHookErrors = true });
    private readonly FPS _fps;
    private readonly SizedWindow _window = new();

    public MeasuredContextTests()
    {
        _fps = _host.Engine.Scenes.Create("FPS").AddComponent(new FPS());
        _host.Engine.Renderer = _window;
    }

    /// <summary>
    /// Draws 11 frames before the sampled ones: one for the start hook and ten that together last
    /// the start delay. SizedWindow counts these too, so with 30 sampled frames its count ends at
    /// 41. The 2 passed to the meter is the test number that the warnings quote.
    /// </summary>
    private RunTestRecord Measure(int frames = 20)
    {
        _host.Frame(0.01f);
        _host.Frames(10, FPS.StartDelay / 10f);
        Assert.True(_fps.start);
        _host.Frames(frames, 0.02f);
        return _fps.Measure(2, "AutoTest2").Figures;
    }

    [Theory]
    // Other programs' cores and the steal over the test, then whether it is flagged and the warning.
    [InlineData(0.0, 0.0, false, null)]
    [InlineData(0.5, 0.1, false, null)] // at the limits, not over them
    [InlineData(2.3, 0.0, true, "other programs used 2.3 cores during test 2: the result may be low")]
    [InlineData(0.0, 0.25, true, "the virtual machine's host took 0.25 cores (steal time) during test 2: the result may be low")]
    [InlineData(1.0, 0.5, true, "other programs used 1.0 cores and the virtual machine's host took 0.50 cores (steal time) during test 2: the result may be low")]
    public void A_test_is_flagged_when_other_programs_or_the_host_took_more_than_the_limits(double others, double steal, bool disturbed, string? warning)
    {
        // The two lambdas feed the row's figures in. The limits lie at 0.5 cores for other
        // programs and 0.1 for steal, and only a figure above its limit flags the test; the
        // warning names just the causes that are over.
        _host.Engine.Device.ProcessorLoad = new ScriptedProcessorLoad(_ => others, _ => steal);

        var disturbance = Measure().Disturbance!;

        Assert.Equal((others, steal), (disturbance.OtherCores, disturbance.StealCores));
        // The load averages come from the scripted load itself and are the same for each row; they
        // play no part in the flag, as the unflagged rows show.
        Assert.Equal((2.5, 3.5), (disturbance.LoadAverageStart, disturbance.LoadAverageEnd));
        Assert.Null(disturbance.FrequencyMhz);
        Assert.Equal(disturbed, disturbance.Disturbed);
        Assert.Equal(warning, disturbance.Warning(2));
    }

    [Fact]
    public void The_machine_is_read_when_sampling_starts_and_when_the_test_is_measured_only()
    {
        var load = new ScriptedProcessorLoad();
        _host.Engine.Device.ProcessorLoad = load;

        Measure(frames: 50);

        // One reading opens the sampling and one closes it. Reading on each frame would give at
        // least 50 here, and its cost would fall into the frame times being measured.
        Assert.Equal(2, load.Readings);
    }

    [Fact]
    public void The_record_states_the_samples_the_driver_made_and_the_board_ranks_it_under_them()
    {
        _host.Engine.Device.ProcessorLoad = ScriptedProcessorLoad.Quiet;
        _window.Samples = (4, 2); // High asks for 2; the driver made 4

        var test = Measure() with { Preset = "High" };

        Assert.Equal((4, 2), (test.Samples, test.RequestedSamples));
        Assert.True(test.SamplesDiffer);
        var run = Run(test);
        // The drawn count joins the preset's name only when it differs from the requested one: 4
        // against 2 gives the suffix, 2 against 2 leaves plain "High".
        Assert.Equal("High (4x drawn)", RunFacts.Of(run).Preset);
        Assert.Equal("High", RunFacts.Of(Run(test with { Samples = 2 })).Preset);
        // Records from before the asked-for count was kept rank under their preset, as they did.
        Assert.Equal("High", RunFacts.Of(Run(test with { RequestedSamples = null })).Preset);
    }

    [Fact]
    public void A_window_resized_while_measuring_flags_the_test_and_lists_the_sizes_in_order()
    {
        _host.Engine.Device.ProcessorLoad = ScriptedProcessorLoad.Quiet;
        // Frame 25 lies past the 11 lead-in frames, so the sampled frames see both sizes. The view
        // gets a height of its own, 576 against 768, so that mixing up the two lists would show.
        _window.ResizeAt = (frames: 25, width: 1024, height: 768, viewWidth: 1024, viewHeight: 576);

        var test = Measure(frames: 30);

        Assert.True(test.Resized);
        Assert.Equal(["1280x720", "1024x768"], test.WindowSizes);
        Assert.Equal(["1280x720", "1024x576"], test.ViewSizes);
        // The single size of the record is the one in use at the end.
        Assert.Equal("1024x768", test.WindowSize);
    }

    [Fact]
    public void A_window_that_keeps_its_size_lists_none_and_a_resize_before_sampling_does_not_count()
    {
        _host.Engine.Device.ProcessorLoad = ScriptedProcessorLoad.Quiet;
        // Frame 3 falls within the lead-in, so the sampled frames see 1024x768 only. One size
        // alone leaves the lists null rather than holding a single entry.
        _window.ResizeAt = (frames: 3, width: 1024, height: 768, viewWidth: 1024, viewHeight: 576);

        var test = Measure();

        Assert.False(test.Resized);
        Assert.Null(test.WindowSizes);
        Assert.Null(test.ViewSizes);
    }

    [Fact]
    public void A_collection_while_measuring_is_counted_with_its_pause()
    {
        var runtime = new RuntimeActivity();
        // Ending without a Begin has no starting counts to compare with, so it gives null.
        Assert.Null(runtime.End());

        runtime.Begin();
        GC.Collect();
        var counted = runtime.End()!;

        // GC.Collect without arguments collects all generations, so it raises both counts. They
        // are checked as at least 1 because the runtime may collect on its own in between.
        Assert.True(counted.GarbageCollections >= 1 && counted.FullCollections >= 1, $"{counted.GarbageCollections} collections, {counted.FullCollections} full");
        Assert.True(counted.GcPauseMs > 0);
    }

    [Fact]
    public void A_record_written_before_these_figures_reads_with_none_of_them()
    {
        // The JSON has samples but no requestedSamples, sizes or disturbance. Parsing must still
        // succeed, with the absent figures left at null or false, and the preset must stay "High"
        // without a suffix.
        const string old = """{"runId":"r","mode":"window","appVersion":"1","date":"2026-12-01T10:00:00+00:00","graphics":{"renderer":"r","vendor":"v","version":"1"},"machine":{"deviceName":"d","deviceModel":"m","processor":"p","processorCount":4,"memoryMegabytes":1,"operatingSystem":"o"},"tests":[{"test":1,"scene":"AutoTest1","preset":"High","samples":2,"score":10}]}""";

        Assert.True(RunRecord.TryParse(old, out var record, out var error), error);

        var test = record!.Tests[0];
        Assert.Equal((null, false, null, null), (test.Disturbance, test.Resized, test.WindowSizes, test.RequestedSamples));
        Assert.False(record.Disturbed);
        Assert.Equal("High", RunFacts.Of(record).Preset);
    }

    /// <summary>
    /// Wraps one test in a run whose other values are fixed, so runs built here differ only by the
    /// test passed in.
    /// </summary>
    private static RunRecord Run(RunTestRecord test) => new()
    {
        RunId = "run", Mode = RunRecord.WindowMode, AppVersion = "1", Date = "2027-01-04T10:00:00+00:00",
        Graphics = new RunGraphics("r", "v", "1"), Machine = new RunMachine("d", "m", "p", 4, 1, "o"), Tests = [test],
    };

    /// <summary>Stands in for the window's backend: the size it drew at, changed after a number of frames, and its samples.</summary>
    private sealed class SizedWindow : IFrameRenderer
    {
        private int _frames;

        public (int Drawn, int Requested) Samples { get; set; } = (1, 1);

        /// <summary>
        /// Null keeps the window at 1280x720; otherwise the new sizes apply from the drawn frame
        /// numbered frames, counting from 1.
        /// </summary>
        public (int frames, int width, int height, int viewWidth, int viewHeight)? ResizeAt { get; set; }

        public void Draw(Engine engine)
        {
            _frames++;
            var statistics = engine.Rendering.Statistics;
            // The comparison is >= so that the new size holds for each later frame too; with ==
            // the window would jump back to 1280x720 after one frame.
            if (ResizeAt is { } r && _frames >= r.frames)
            {
                statistics.NoteDrawnSize(r.width, r.height);
                statistics.NoteView(r.viewWidth, r.viewHeight, Samples.Drawn, Samples.Requested);
                return;
            }
            statistics.NoteDrawnSize(1280, 720);
            statistics.NoteView(1280, 720, Samples.Drawn, Samples.Requested);
        }
    }
}
