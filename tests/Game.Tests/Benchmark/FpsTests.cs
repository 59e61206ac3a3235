using Merla.Game.Benchmark;
using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Benchmark;

public sealed class FpsTests
{
    private readonly HeadlessHost _host = new(new EngineOptions { RethrowHookErrors = true });
    private readonly FPS _fps;
    private readonly Label _current, _max, _min, _avg, _score;

    public FpsTests()
    {
        var meter = _host.Engine.Scenes.Create("FPS");
        Label Text(string name) => _host.Engine.Scenes.Create(name, meter).AddComponent(new Label { Text = "scene" });
        _current = Text("Current");
        _max = Text("Max");
        _min = Text("Min");
        _avg = Text("Avg");
        _score = Text("Score");
        _fps = meter.AddComponent(new FPS { currentFpsText = _current, maxFpsText = _max, minFpsText = _min, avgFpsText = _avg, scoreFpsText = _score });
    }

    private string[] Labels => [_current.Text, _max.Text, _min.Text, _avg.Text, _score.Text];

    /// <summary>Start hook, then the 3 s of game time before sampling begins, in frames no longer than game time follows.</summary>
    private void StartSampling()
    {
        _host.Frame(0.01f);
        _host.Frames(10, FPS.StartDelay / 10f);
        Assert.True(_fps.start);
    }

    [Fact]
    public void Nothing_is_sampled_before_the_start_delay_and_the_target_frame_rate_is_set()
    {
        _host.Frame(0.01f);
        _host.Frames(100, 0.029f);

        Assert.False(_fps.start);
        Assert.Equal(0, _fps.totalFrame);
        Assert.All(Labels, text => Assert.Equal("scene", text));
        Assert.Equal(500, _host.Engine.Time.TargetFrameRate);
        _host.Frame(0.2f);
        Assert.True(_fps.start);
    }

    [Theory]
    // Frame times, then current, max, min, avg and score as shown.
    [InlineData(new[] { 0.0025f, 0.005f }, new[] { "200", "400", "60", "300", "7600" })] // above 60 fps the minimum stays 60
    [InlineData(new[] { 0.0083f, 0.033f, 0.024f, 0.024f }, new[] { "41", "120", "30", "58", "2080" })]
    [InlineData(new[] { 0.02f, 1.5f }, new[] { "0", "50", "50", "25", "1250" })] // a frame over a second counts 0, the minimum keeps 50
    [InlineData(new[] { 0.016f }, new[] { "62", "62", "60", "62", "1840" })]
    [InlineData(new[] { 1.5f, 2f }, new[] { "0", "0", "0", "0", "0" })] // every frame over a second: no minimum of 60 above a maximum of 0
    [InlineData(new[] { 1.5f, 0.5f }, new[] { "2", "2", "2", "1", "50" })]
    public void Samples_give_the_figures_and_the_score(float[] frameTimes, string[] expected)
    {
        StartSampling();
        foreach (var frameTime in frameTimes) _host.Frame(frameTime);

        Assert.Equal(expected, Labels);
        Assert.Equal(frameTimes.Length, _fps.totalFrame);
    }

    [Fact]
    public void A_paused_game_is_not_sampled_and_sampling_resumes_with_the_earlier_sums()
    {
        StartSampling();
        _host.Frame(0.02f);
        var before = Labels;

        _host.Engine.Time.TimeScale = 0f;
        _host.Frames(10, 0.5f);
        Assert.Equal(before, Labels);
        Assert.Equal(1, _fps.totalFrame);

        _host.Engine.Time.TimeScale = 3f;
        _host.Frame(0.01f);
        Assert.Equal(["100", "100", "50", "75", "2250"], Labels);
    }

    [Fact]
    public void Very_short_frames_are_capped_so_the_score_stays_plain_digits()
    {
        StartSampling();
        _host.Frames(3, 0f);

        Assert.Equal(["100000", "100000", "60", "100000", "2000600"], Labels);
    }

    [Fact]
    public void The_frame_times_of_sampled_frames_are_kept_for_percentiles()
    {
        StartSampling();
        _host.Frames(99, 0.01025f);
        _host.Frame(0.05025f);
        _host.Engine.Time.TimeScale = 0f;
        _host.Frames(5, 0.2f);

        Assert.Equal(100, _fps.FrameTimes.Count);
        Assert.Equal(10.25, _fps.FrameTimes.Percentile(50), 2);
        Assert.Equal(10.25, _fps.FrameTimes.Percentile(99), 2);
        Assert.Equal(50.25, _fps.FrameTimes.Percentile(100), 2);
        Assert.Equal(1000 / 50.25, _fps.FrameTimes.OnePercentLowFps(), 2);
    }

    /// <summary>A backend that has to create a graphics resource while drawing the frames it is told to.</summary>
    private sealed class CreatesResources(params int[] frames) : IFrameRenderer
    {
        public void Draw(Engine engine)
        {
            if (frames.Contains(engine.Time.FrameCount)) engine.Rendering.Statistics.NoteResourceCreated();
        }
    }

    [Fact]
    public void A_frame_that_creates_a_resource_is_measured_with_its_own_duration_and_counted()
    {
        StartSampling();
        _host.Frames(50, 0.01f);
        // The backend creates a texture while drawing the next frame, which therefore takes 250 ms.
        _host.Engine.Renderer = new CreatesResources(_host.Engine.Time.FrameCount + 1);
        _host.Frame(0.01f);
        _host.Frame(0.25f);
        _host.Frames(49, 0.01f);

        Assert.Equal("4", _min.Text);
        Assert.Equal(250, _fps.FrameTimes.Percentile(100), 3);
        Assert.Equal(1, _fps.ResourcesCreatedWhileSampling);
        var flags = _fps.Frames.Flags.ToArray();
        Assert.Equal(FrameFlags.CreatedResource | FrameFlags.Stall, flags[51]);
        Assert.Equal(1, flags.Count(f => f != FrameFlags.None));
        Assert.Equal(0.25f, _fps.Frames.Seconds[51]);
        var figures = _fps.Measure(1, "AutoTest1").Figures;
        Assert.Equal((1L, 1), (figures.ResourcesCreated, figures.Stalls));
        Assert.Equal(101, figures.Frames);
        Assert.Equal((100 * 10 + 250) / 101.0, figures.MeanFrameMs, 3);
    }

    [Fact]
    public void Resources_made_before_sampling_starts_are_not_counted()
    {
        // Frame 1 is the start hook's; sampling starts at the end of frame 2, whose drawing is then measured.
        _host.Engine.Renderer = new CreatesResources(1);
        StartSampling();
        _host.Frames(10, 0.01f);

        Assert.Equal(0, _fps.ResourcesCreatedWhileSampling);
        Assert.DoesNotContain(FrameFlags.CreatedResource, _fps.Frames.Flags.ToArray());
    }

    [Theory]
    [InlineData(0.002f, true, true)]   // a window held at the meter's own target of 500 fps
    [InlineData(0.0031f, true, false)]
    [InlineData(0.002f, false, false)] // headless: nothing holds the frames, 500 fps is the simulation's own rate
    public void A_window_held_at_the_meters_target_is_marked_capped(float frameTime, bool drawn, bool capped)
    {
        if (drawn) _host.Engine.Rendering.Statistics.NoteDrawnSize(1280, 720);
        StartSampling();
        _host.Frames(200, frameTime);

        Assert.Equal(capped, _fps.Measure(1, "AutoTest1").Figures.Capped);
    }
}
