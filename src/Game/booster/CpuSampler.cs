/// <summary>
/// The arithmetic of one processor-usage pass: the processor time all processes used since the
/// previous pass, spread over the interval and the logical cores, as a share from 0 to 100. The first
/// pass counts everything since the processes began and normally reads 100.
/// </summary>
internal sealed class CpuSampler
{
    private readonly Func<TimeSpan> _readTotal;
    private readonly float _interval;
    private readonly int _cores;
    private TimeSpan _last;

    /// <param name="cores">Logical cores; 0 counts as 1.</param>
    public CpuSampler(Func<TimeSpan> readTotal, float interval, int cores)
    {
        if (!float.IsFinite(interval) || interval <= 0f) throw new ArgumentOutOfRangeException(nameof(interval), "The sampling interval must be a finite number of seconds above 0.");
        if (cores < 0) throw new ArgumentOutOfRangeException(nameof(cores), "The core count cannot be negative.");
        _readTotal = readTotal;
        _interval = interval;
        _cores = Math.Max(1, cores);
    }

    /// <summary>
    /// Takes a reading, in percent of the whole machine: a source whose total went back reads 0, and
    /// one that counted more time than the cores had (the pass came late, or the clock is coarse) reads 100.
    /// </summary>
    public float Next()
    {
        var current = _readTotal();
        float seconds = (float)(current - _last).TotalSeconds;
        _last = current;
        return Math.Clamp(seconds * 100f / _interval / _cores, 0f, 100f);
    }
}
