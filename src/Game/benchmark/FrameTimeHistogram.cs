namespace Merla.Game.Benchmark;

/// <summary>
/// Frame times in fixed 0.1 ms buckets up to one second, the rest in one overflow bucket: percentiles
/// and the 1% low without keeping every frame and without allocating per frame.
/// </summary>
public sealed class FrameTimeHistogram
{
    public const double BucketMilliseconds = 0.1;
    public const int BucketCount = 10_000;

    private readonly long[] _buckets = new long[BucketCount + 1];
    private double _overflowMilliseconds;

    public long Count { get; private set; }

    public void Record(float seconds)
    {
        double ms = seconds * 1000.0;
        int bucket = (int)(ms / BucketMilliseconds);
        if (bucket >= BucketCount)
        {
            bucket = BucketCount;
            _overflowMilliseconds += ms;
        }
        _buckets[Math.Max(0, bucket)]++;
        Count++;
    }

    public void Clear()
    {
        Array.Clear(_buckets);
        _overflowMilliseconds = 0;
        Count = 0;
    }

    /// <summary>The frame time in milliseconds below which <paramref name="percent"/> of the frames lie (bucket middle); 0 when empty.</summary>
    public double Percentile(double percent)
    {
        if (Count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(Count * Math.Clamp(percent, 0, 100) / 100.0));
        long seen = 0;
        for (int i = 0; i <= BucketCount; i++)
        {
            seen += _buckets[i];
            if (seen >= rank) return Middle(i);
        }
        return Middle(BucketCount);
    }

    /// <summary>The frame rate over the slowest 1% of the frames (at least one frame); 0 when empty.</summary>
    public double OnePercentLowFps()
    {
        if (Count == 0) return 0;
        long wanted = Math.Max(1, Count / 100);
        long taken = 0;
        double totalMs = 0;
        for (int i = BucketCount; i >= 0 && taken < wanted; i--)
        {
            long n = Math.Min(_buckets[i], wanted - taken);
            if (n == 0) continue;
            totalMs += n * Middle(i);
            taken += n;
        }
        return totalMs > 0 ? 1000.0 * taken / totalMs : 0;
    }

    private double Middle(int bucket) =>
        bucket < BucketCount ? (bucket + 0.5) * BucketMilliseconds
        : _buckets[BucketCount] > 0 ? _overflowMilliseconds / _buckets[BucketCount] : BucketCount * BucketMilliseconds;
}
