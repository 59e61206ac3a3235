using Merla.Platform.Core;

/// <summary>
/// Measures the whole machine's processor use, 0 to 100 % of all logical cores, on a background thread
/// below normal priority. The one reading is a float shared without a lock: the sampler writes it, any thread reads it, and a reader
/// sees either the old or the new value.
/// </summary>
public sealed class CPUUsage : Behaviour
{
    /// <summary>Seconds between two samples.</summary>
    public float updateInterval = 1f;

    /// <summary>Logical processors, counted when the component is made: the load is a share of all of them, so it never passes 100.</summary>
    public int processorCount = Environment.ProcessorCount;

    private float _cpuUsage;
    private int _readings;
    private Thread? _cpuThread;
    private CancellationTokenSource? _stop;

    /// <summary>The latest reading, in percent of the whole machine.</summary>
    public float CpuUsage => Volatile.Read(ref _cpuUsage);

    /// <summary>True from the second reading on; the first counts all the time the processes ever used.</summary>
    public bool HasReading => Volatile.Read(ref _readings) >= 2;

    /// <summary>Where the sampler reads the processes' total processor time; tests hand in their own readings. Null: the system's own (see <see cref="SystemClock"/>).</summary>
    internal Func<TimeSpan>? ReadProcessorTime { get; init; }

    /// <summary>The sampler thread, while it runs.</summary>
    internal Thread? SamplerThread => _cpuThread;

    protected override void Start()
    {
        Time.RunInBackground = true;
        CpuSampler sampler;
        try
        {
            sampler = new CpuSampler(ReadProcessorTime ?? SystemClock(), updateInterval, processorCount);
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Error($"CPUUsage on \"{SceneObject.Path}\" does not sample: {e.Message}");
            return;
        }
        _stop = new CancellationTokenSource();
        var token = _stop.Token;
        int sleep = (int)Math.Round(updateInterval * 1000.0, MidpointRounding.ToEven);
        var log = Log;
        _cpuThread = new Thread(() => Sample(sampler, sleep, log, token))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "CPU usage sampler",
        };
        _cpuThread.Start();
    }

    /// <summary>
    /// The system's busy total where it keeps one (Windows, which lets an ordinary program read few other
    /// processes' times), else the processes' own times added up.
    /// </summary>
    private Func<TimeSpan> SystemClock()
    {
        var info = Engine.Device.Info;
        if (info.BusyProcessorTime is null) return new ProcessorClock().Read;
        return () => info.BusyProcessorTime ?? throw new IOException("the system's processor times could not be read");
    }

    /// <summary>Stops the sampler at once, also in the middle of its wait.</summary>
    protected override void OnDestroy()
    {
        _stop?.Cancel();
        _cpuThread = null;
    }

    // An exception must not escape a thread of our own (it would end the process), so a failed reading ends the sampling with a log line.
    private void Sample(CpuSampler sampler, int sleepMilliseconds, ILogger log, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                Volatile.Write(ref _cpuUsage, sampler.Next());
                Interlocked.Increment(ref _readings);
            }
            catch (Exception e)
            {
                log.Error($"The processor-usage sampler stopped: {e.Message}");
                return;
            }
            if (stop.WaitHandle.WaitOne(sleepMilliseconds)) return;
        }
    }
}
