namespace Merla.Bench;

/// <summary>One benchmark test of a soak cycle: its load time and what was made while its meter sampled.</summary>
internal sealed record SoakTest(int Cycle, int Test, double LoadSeconds, long ResourcesWhileSampling, int SampledFrames);
