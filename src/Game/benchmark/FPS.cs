using Merla.Game.Benchmark;
using Merla.Platform.Core;
using Merla.Platform.Ui;

/// <summary>
/// The frame-rate meter of a benchmark scene: samples every real frame once started, keeps the highest,
/// lowest and average rate, and shows them with the score (ten times their sum).
/// </summary>
public sealed class FPS : Behaviour
{
    public const int TargetFrameRate = 500;
    public const float StartDelay = 3f;
    public const int MinimumCeiling = 60;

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

    /// <summary>The score as shown: the integer sum of max, avg and min, times ten.</summary>
    public float Score => (max + avg + min) * 10.0f;

    protected override void Start()
    {
        Time.TargetFrameRate = TargetFrameRate;
        Invoke(nameof(startMetrics), StartDelay);
    }

    public void startMetrics() => start = true;

    protected override void Update()
    {
        if (!start || Time.TimeScale == 0f) return;
        float seconds = Time.UnscaledDeltaTime;
        current = FrameRate.Sample(seconds);
        FrameTimes.Record(seconds);
        Show(currentFpsText, _numbers[current]);
        totalFrame += 1;
        totalFps += current;
        if (current > max) max = current;
        if (current >= 1 && current < min) min = current;
        avg = (int)(totalFps / totalFrame);
        Show(maxFpsText, _numbers[max]);
        Show(minFpsText, _numbers[min]);
        Show(avgFpsText, _numbers[avg]);
        Show(scoreFpsText, _scores[max + avg + min]);
    }

    private static void Show(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
