namespace Merla.Game.Benchmark;

/// <summary>
/// Frame times in logarithmic buckets from 1 µs to 10 s, each 0.5 % wider than the one before, with
/// one bucket below and one above the range: percentiles and the 1 % low at any speed, from a 0.05 ms
/// headless frame to a 2 s software-rendered one, in arrays sized once and without allocating per
/// frame. A bucket keeps the count and the sum of its frames, and a figure is the mean of the frames
/// in its bucket, so it is never off by more than the bucket's width (0.5 %) and exact when all of
/// the bucket's frames took the same time.
/// </summary>
public sealed class FrameTimeHistogram
{
    public const double LowestSeconds = 1e-6;
    public const double HighestSeconds = 10;
    public const double BucketRatio = 1.005;

    /// <summary>Buckets inside the range, plus the one below it (index 0) and the one above it (the last).</summary>
    public static readonly int BucketCount = (int)Math.Ceiling(Math.Log(HighestSeconds / LowestSeconds) / Math.Log(BucketRatio)) + 2;

    private static readonly double LogRatio = Math.Log(BucketRatio);

    private readonly long[] _counts = new long[BucketCount];
    private readonly double[] _sumsMs = new double[BucketCount];

    public long Count { get; private set; }

    /// <summary>Sum of all recorded frame times in milliseconds.</summary>
    public double TotalMilliseconds { get; private set; }

    public void Record(float seconds)
    {
        double s = Math.Max(0, (double)seconds);
        int bucket = Bucket(s);
        _counts[bucket]++;
        _sumsMs[bucket] += s * 1000.0;
        TotalMilliseconds += s * 1000.0;
        Count++;
    }

    public void Clear()
    {
        Array.Clear(_counts);
        Array.Clear(_sumsMs);
        TotalMilliseconds = 0;
        Count = 0;
    }

    /// <summary>The frame time in milliseconds at which <paramref name="percent"/> of the frames are no slower; 0 when empty.</summary>
    public double Percentile(double percent)
    {
        if (Count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(Count * Math.Clamp(percent, 0, 100) / 100.0));
        long seen = 0;
        for (int i = 0; i < BucketCount; i++)
        {
            seen += _counts[i];
            if (seen >= rank) return Mean(i);
        }
        return Mean(BucketCount - 1);
    }

    /// <summary>The frame rate over the slowest 1 % of the frames (at least one frame); 0 when empty.</summary>
    public double OnePercentLowFps()
    {
        if (Count == 0) return 0;
        long wanted = Math.Max(1, Count / 100);
        long taken = 0;
        double totalMs = 0;
        for (int i = BucketCount - 1; i >= 0 && taken < wanted; i--)
        {
            long n = Math.Min(_counts[i], wanted - taken);
            if (n == 0) continue;
            totalMs += n * Mean(i);
            taken += n;
        }
        return totalMs > 0 ? 1000.0 * taken / totalMs : 0;
    }

    private static int Bucket(double seconds)
    {
        if (seconds < LowestSeconds) return 0;
        if (seconds >= HighestSeconds) return BucketCount - 1;
        return Math.Min(BucketCount - 2, 1 + (int)(Math.Log(seconds / LowestSeconds) / LogRatio));
    }

    private double Mean(int bucket) => _counts[bucket] > 0 ? _sumsMs[bucket] / _counts[bucket] : 0;
}
