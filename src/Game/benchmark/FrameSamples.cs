namespace Merla.Game.Benchmark;

/// <summary>
/// Every frame a test's meter sampled, in arrays sized once when the test starts: the real frame time
/// and what else happened in that frame. Recording never allocates; a test longer than the capacity
/// keeps its first frames and counts the rest as dropped.
/// </summary>
public sealed class FrameSamples
{
    /// <summary>About nine minutes at 500 fps.</summary>
    public const int DefaultCapacity = 1 << 18;

    private readonly float[] _seconds;
    private readonly FrameFlags[] _flags;

    public FrameSamples(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _seconds = new float[capacity];
        _flags = new FrameFlags[capacity];
    }

    public int Count { get; private set; }

    /// <summary>Frames sampled after the arrays were full: measured by the meter, not kept here.</summary>
    public long Dropped { get; private set; }

    public int Capacity => _seconds.Length;

    public ReadOnlySpan<float> Seconds => _seconds.AsSpan(0, Count);

    public ReadOnlySpan<FrameFlags> Flags => _flags.AsSpan(0, Count);

    public void Record(float seconds, FrameFlags flags)
    {
        if (Count == _seconds.Length)
        {
            Dropped++;
            return;
        }
        _seconds[Count] = seconds;
        _flags[Count] = flags;
        Count++;
    }

    public void Clear()
    {
        Count = 0;
        Dropped = 0;
    }
}
