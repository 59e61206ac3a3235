using Merla.Platform.Ui;

namespace Merla.Game.Benchmark;

/// <summary>
/// The labels of one test's row on the report. A test not measured leaves the figure cells empty and
/// says so once in <see cref="Missing"/>, which spans them.
/// </summary>
public sealed record ReportRow(Label Test, Label Preset, Label Score, Label AvgFps, Label FramesPerSecond, Label MinFps, Label MaxFps, Label OnePercentLow,
    Label P99FrameTime, Label Missing)
{
    public IEnumerable<Label> Figures => [Score, AvgFps, FramesPerSecond, MinFps, MaxFps, OnePercentLow, P99FrameTime];
}
