namespace Merla.App;

/// <summary>The figures of one benchmark test: the meter's, and the frame-time distribution of the frames it sampled.</summary>
internal sealed record BenchTestResult(
    int Test,
    int CurrentFps,
    int MaxFps,
    int MinFps,
    int AvgFps,
    int Score,
    long Frames,
    double Seconds,
    double MedianFrameMs,
    double P95FrameMs,
    double P99FrameMs,
    double OnePercentLowFps,
    bool PinnedToRefreshRate,
    bool AtMeterCeiling);
