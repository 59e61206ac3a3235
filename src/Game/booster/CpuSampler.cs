/// <summary>
/// The arithmetic of one processor-usage pass: the processor time all processes used since the
/// previous pass, spread over the interval and the cores. The first pass counts everything since the
/// processes began and is normally far above 100.
/// </summary>
internal sealed class CpuSampler
{
    private readonly Func<TimeSpan> _readTotal;
    private readonly float _interval;
    private readonly int _cores;
    private TimeSpan _last;

    /// <param name="cores">Physical cores; 0 (a machine with one logical processor halves to 0) counts as 1.</param>
    public CpuSampler(Func<TimeSpan> readTotal, float interval, int cores)
    {
        if (!float.IsFinite(interval) || interval <= 0f) throw new ArgumentOutOfRangeException(nameof(interval), "The sampling interval must be a finite number of seconds above 0.");
        if (cores < 0) throw new ArgumentOutOfRangeException(nameof(cores), "The core count cannot be negative.");
        _readTotal = readTotal;
        _interval = interval;
        _cores = Math.Max(1, cores);
    }

    /// <summary>Takes a reading, in percent of the whole machine; a source whose total went back reads as 0, not below.</summary>
    public float Next()
    {
        var current = _readTotal();
        float seconds = (float)(current - _last).TotalSeconds;
        _last = current;
        return MathF.Max(0f, seconds * 100f / _interval / _cores);
    }
}
