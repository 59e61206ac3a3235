namespace Merla.Bench;

/// <summary>What one pass measured: frames drawn in the level and the real time they took.</summary>
internal sealed record QualityRunResult(QualityRun Run, int Frames, TimeSpan Elapsed)
{
    public double FramesPerSecond => Elapsed.TotalSeconds > 0 ? Frames / Elapsed.TotalSeconds : 0;

    public double MillisecondsPerFrame => Frames > 0 ? Elapsed.TotalMilliseconds / Frames : 0;
}
