using Merla.Game.Benchmark;
using Merla.Platform.Core;
using Merla.Platform.Storage;
using Merla.Platform.Ui;

/// <summary>
/// The frame-rate meter of a benchmark scene: samples every real frame once started, keeps the highest,
/// lowest and average rate, and shows them with the score (ten times their sum).
/// </summary>
public sealed class FPS : Behaviour
{
    // The board's plausibility rules are drawn from these same figures.
    public const int TargetFrameRate = WindowScoreLimit.TargetFrameRate;
    public const float StartDelay = RunPlausibility.MeterStartDelay;
    public const int MinimumCeiling = WindowScoreLimit.MinimumCeiling;

    public Label? currentFpsText;
    public Label? maxFpsText;
    public Label? minFpsText;
    public Label? avgFpsText;
    public Label? scoreFpsText;
    public int current;
    public int max;
    public int min = MinimumCeiling;
    public int avg;
    public int totalFrame;
    // 64 bits: a long test at a high frame rate would overflow a 32-bit sum.
    public long totalFps;
    public bool start;

    private readonly NumberTexts _numbers = new();
    private readonly NumberTexts _scores = new(sum => TextForms.Float(sum * 10.0f));

    /// <summary>The real duration of every sampled frame, for percentiles.</summary>
    public FrameTimeHistogram FrameTimes { get; } = new();

    /// <summary>Every sampled frame in order, for the report's graph and the frame log.</summary>
    public FrameSamples Frames { get; } = new();

    /// <summary>Real seconds of the sampled frames.</summary>
    public double SampledSeconds { get; private set; }

    /// <summary>Graphics resources the backend had to create while the meter sampled.</summary>
    public long ResourcesCreatedWhileSampling { get; private set; }

    /// <summary>Sampled frames that took over a second (sampled as 0 fps), and their real seconds.</summary>
    public int LongFrames { get; private set; }
    public double LongFrameSeconds { get; private set; }

    /// <summary>Frames longer than four times the running median.</summary>
    public StallDetector Stalls { get; } = new();

    /// <summary>What else the machine did while the meter sampled.</summary>
    public DisturbanceMeter Disturbance { get; } = new();

    /// <summary>What the .NET runtime did while the meter sampled.</summary>
    public RuntimeActivity Runtime { get; } = new();

    /// <summary>The window's and the 3D view's sizes of the sampled frames.</summary>
    public DrawnSizes Sizes { get; } = new();

    private long _resourcesSeen;

    /// <summary>
    /// The minimum as shown and scored. Only positive samples lower <see cref="min"/>, so a test whose
    /// every frame took over a second would keep the starting 60 above a maximum of 0 and outscore a
    /// machine at one frame a second; with no positive sample at all the minimum is 0.
    /// </summary>
    public int Minimum => max == 0 ? 0 : min;

    /// <summary>The score as shown: the integer sum of max, avg and min, times ten.</summary>
    public float Score => RunRecord.TestScore(max, avg, Minimum);

    protected override void Start()
    {
        Time.TargetFrameRate = TargetFrameRate;
        Invoke(nameof(startMetrics), StartDelay);
    }

    public void startMetrics()
    {
        start = true;
        _resourcesSeen = Engine.Rendering.Statistics.ResourcesCreated;
        Disturbance.Begin(Engine.Device.ProcessorLoad);
        Runtime.Begin();
    }

    protected override void Update()
    {
        if (!start || Time.TimeScale == 0f) return;
        float seconds = Time.UnscaledDeltaTime;
        current = FrameRate.Sample(seconds);
        var flags = NoteResources();
        NoteSize();
        if (Stalls.Check(seconds, FrameTimes)) flags |= FrameFlags.Stall;
        FrameTimes.Record(seconds);
        Frames.Record(seconds, flags);
        SampledSeconds += seconds;
        if (current == 0)
        {
            LongFrames++;
            LongFrameSeconds += seconds;
        }
        Show(currentFpsText, _numbers[current]);
        totalFrame += 1;
        totalFps += current;
        if (current > max) max = current;
        if (current >= 1 && current < min) min = current;
        avg = (int)(totalFps / totalFrame);
        Show(maxFpsText, _numbers[max]);
        Show(minFpsText, _numbers[Minimum]);
        Show(avgFpsText, _numbers[avg]);
        Show(scoreFpsText, _scores[max + avg + Minimum]);
    }

    /// <summary>
    /// The backend creates resources while drawing, after this update; a count that moved since the
    /// last update belongs to the frame whose duration this update measures.
    /// </summary>
    private FrameFlags NoteResources()
    {
        long created = Engine.Rendering.Statistics.ResourcesCreated;
        long before = _resourcesSeen;
        _resourcesSeen = created;
        if (created == before) return FrameFlags.None;
        ResourcesCreatedWhileSampling += created - before;
        return FrameFlags.CreatedResource;
    }

    /// <summary>The size the backend drew the frame this update measures at (it draws after the update, as with resources).</summary>
    private void NoteSize()
    {
        var statistics = Engine.Rendering.Statistics;
        Sizes.Note(statistics.DrawnWidth, statistics.DrawnHeight, statistics.ViewWidth, statistics.ViewHeight);
    }

    private static void Show(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    /// <summary>This test's figures and frames as the run keeps them.</summary>
    public TestMeasurement Measure(int testNo, string scene)
    {
        var statistics = Engine.Rendering.Statistics;
        var quality = Engine.Rendering.Quality.Current;
        double median = FrameTimes.Percentile(50);
        var figures = new RunTestRecord
        {
            Test = testNo,
            Scene = scene,
            Preset = quality.Name,
            WindowSize = statistics.IsDrawing ? BenchmarkSession.Size(statistics.DrawnWidth, statistics.DrawnHeight) : null,
            RenderSize = statistics.IsDrawing ? BenchmarkSession.Size(statistics.RenderWidth, statistics.RenderHeight) : null,
            ViewSize = statistics.IsDrawing ? BenchmarkSession.Size(statistics.ViewWidth, statistics.ViewHeight) : null,
            RenderScale = quality.RenderScale,
            Samples = statistics.Samples,
            RequestedSamples = statistics.IsDrawing ? statistics.RequestedSamples : null,
            Resized = Sizes.Resized,
            WindowSizes = Sizes.WindowSizes,
            ViewSizes = Sizes.ViewSizes,
            Disturbance = Disturbance.End(),
            Runtime = Runtime.End(),
            Score = RunRecord.TestScore(max, avg, Minimum),
            MaxFps = max,
            MinFps = Minimum,
            AvgFps = avg,
            Frames = totalFrame,
            Seconds = Math.Round(SampledSeconds, 6),
            LongFrames = LongFrames,
            LongFrameSeconds = Math.Round(LongFrameSeconds, 6),
            FramesPerSecond = RunRecord.FramesOverSeconds(totalFrame, SampledSeconds),
            MeanFrameMs = totalFrame > 0 ? Math.Round(SampledSeconds * 1000.0 / totalFrame, 6) : 0,
            MedianFrameMs = Math.Round(median, 3),
            P95FrameMs = Math.Round(FrameTimes.Percentile(95), 3),
            P99FrameMs = Math.Round(FrameTimes.Percentile(99), 3),
            OnePercentLowFps = Math.Round(FrameTimes.OnePercentLowFps(), 3),
            Stalls = Stalls.Count,
            ResourcesCreated = ResourcesCreatedWhileSampling,
            // Only a window's host holds frames to the target; headless frames run free.
            Capped = FrameRateCap.IsCapped(avg, median, statistics.RefreshRate, statistics.IsDrawing ? Time.TargetFrameRate : -1),
        };
        return new TestMeasurement(figures, Frames);
    }
}
