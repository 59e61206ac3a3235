using Merla.Platform.Storage;

namespace Merla.Game.Benchmark;

/// <summary>One finished test of a run: its figures for the record and every frame it sampled.</summary>
public sealed record TestMeasurement(RunTestRecord Figures, FrameSamples Frames);
