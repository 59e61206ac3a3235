namespace Merla.Platform.Device;

/// <summary>
/// The machine's processor counters at one moment, in the kernel's clock ticks summed over every
/// processor; a null field is one the system does not tell.
/// </summary>
/// <param name="TotalTicks">Every tick of every processor, busy or idle: the time that passed, times the processors.</param>
/// <param name="BusyTicks">Ticks spent running any process (user, nice, system, interrupts).</param>
/// <param name="StealTicks">Ticks the virtual machine's host gave to others.</param>
/// <param name="OwnTicks">This process's own ticks (user and system, all its threads).</param>
/// <param name="Processors">Processors the totals are summed over.</param>
/// <param name="LoadAverage">The one-minute load average.</param>
/// <param name="FrequencyMhz">The processors' mean current frequency.</param>
public sealed record ProcessorLoadReading(
    long? TotalTicks, long? BusyTicks, long? StealTicks, long? OwnTicks, int Processors, double? LoadAverage, double? FrequencyMhz)
{
    public static readonly ProcessorLoadReading NotMeasured = new(null, null, null, null, 0, null, null);
}
