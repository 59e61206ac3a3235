using Merla.Platform.Ui;

namespace Merla.Game.Benchmark;

/// <summary>The labels of one test's row on the report.</summary>
public sealed record ReportRow(Label Test, Label Preset, Label Score, Label AvgFps, Label MinFps, Label MaxFps, Label OnePercentLow, Label P99FrameTime);
