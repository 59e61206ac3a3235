using Merla.Platform.Core;

/// <summary>
/// Measures the whole machine's processor use on a background thread below normal priority. The one
/// reading is a float shared without a lock: the sampler writes it, any thread reads it, and a reader
/// sees either the old or the new value.
/// </summary>
public sealed class CPUUsage : Behaviour
{
    /// <summary>Seconds between two samples.</summary>
    public float updateInterval = 1f;

    /// <summary>Physical cores: the logical processors halved, counted when the component is made.</summary>
    public int processorCount = Environment.ProcessorCount / 2;

    private float _cpuUsage;
    private Thread? _cpuThread;
    private CancellationTokenSource? _stop;

    /// <summary>The latest reading, in percent of the whole machine.</summary>
    public float CpuUsage => Volatile.Read(ref _cpuUsage);

    /// <summary>Where the sampler reads the processes' total processor time; tests hand in their own readings.</summary>
    internal Func<TimeSpan> ReadProcessorTime { get; init; } = new ProcessorClock().Read;

    /// <summary>The sampler thread, while it runs.</summary>
    internal Thread? SamplerThread => _cpuThread;

    protected override void Start()
    {
        Time.RunInBackground = true;
        CpuSampler sampler;
        try
        {
            sampler = new CpuSampler(ReadProcessorTime, updateInterval, processorCount);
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

    /// <summary>Stops the sampler at once, also in the middle of its wait.</summary>
    protected override void OnDestroy()
    {
        _stop?.Cancel();
        _cpuThread = null;
    }

    // An exception must not escape a thread of our own (it would end the process), so a failed reading ends the sampling with a log line.
    private void Sample(CpuSampler sampler, int sleepMilliseconds, EngineLog log, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                Volatile.Write(ref _cpuUsage, sampler.Next());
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
