namespace Merla.Game.Benchmark;

/// <summary>One frame-rate sample from the real duration of the last frame.</summary>
public static class FrameRate
{
    /// <summary>
    /// The highest sample. Three of them (max + avg, with the minimum at most 60) stay far below the
    /// 1,000,000 at which the score, ten times their sum, would stop being written as plain digits.
    /// </summary>
    public const int MaxSample = 100_000;

    /// <summary>1 / seconds, truncated toward zero; a frame longer than a second gives 0.</summary>
    public static int Sample(float unscaledSeconds) =>
        unscaledSeconds <= 1f / MaxSample ? MaxSample : (int)(1.0f / unscaledSeconds);
}
