namespace Merla.Platform.Device;

/// <summary>
/// What the machine's processors did between two readings: the processor time of every other process
/// and the steal time, each as an average number of cores, over the seconds between them; null where
/// the system does not tell, or the readings are too close together for its clock ticks to say.
/// </summary>
public sealed record ProcessorLoad(double? Seconds, double? OtherCores, double? StealCores)
{
    /// <summary>Shorter spans are not judged: a few clock ticks would read as whole cores.</summary>
    public const double ShortestSeconds = 1.0;

    public static ProcessorLoad Between(ProcessorLoadReading start, ProcessorLoadReading end, int ticksPerSecond = ProcessorLoadMeter.TicksPerSecond)
    {
        if (start.TotalTicks is not { } t0 || end.TotalTicks is not { } t1 || end.Processors <= 0 || t1 <= t0) return new(null, null, null);
        // Every processor ticks at once, so the totals' difference over the processors is the time that passed.
        double seconds = (double)(t1 - t0) / end.Processors / ticksPerSecond;
        if (seconds < ShortestSeconds) return new(seconds, null, null);
        double? Cores(long? ticks) => ticks is { } n ? Math.Max(0, n) / (double)ticksPerSecond / seconds : null;
        var others = end.BusyTicks - start.BusyTicks - (end.OwnTicks - start.OwnTicks);
        return new(seconds, Cores(others), Cores(end.StealTicks - start.StealTicks));
    }
}
