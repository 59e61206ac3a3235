using Merla.Platform.Device;
using Merla.Platform.Storage;

namespace Merla.Game.Benchmark;

/// <summary>
/// Measures what else the machine did while a test sampled: reads the processor counters when sampling
/// starts and when the test is measured, and turns the two readings into the test's disturbance.
/// </summary>
public sealed class DisturbanceMeter
{
    private IProcessorLoadMeter? _meter;
    private ProcessorLoadReading? _start;

    public void Begin(IProcessorLoadMeter meter)
    {
        _meter = meter;
        _start = meter.Read();
    }

    /// <summary>The disturbance since <see cref="Begin"/>; null when it never began.</summary>
    public TestDisturbance? End() => _meter is null || _start is null ? null : Between(_start, _meter.Read());

    public static TestDisturbance Between(ProcessorLoadReading start, ProcessorLoadReading end)
    {
        var load = ProcessorLoad.Between(start, end);
        return new TestDisturbance
        {
            OtherCores = Round(load.OtherCores, 2),
            StealCores = Round(load.StealCores, 3),
            LoadAverageStart = start.LoadAverage,
            LoadAverageEnd = end.LoadAverage,
            FrequencyMhz = start.FrequencyMhz is { } a && end.FrequencyMhz is { } b ? Math.Round((a + b) / 2, 1) : start.FrequencyMhz ?? end.FrequencyMhz,
            Disturbed = TestDisturbance.Exceeds(load.OtherCores, load.StealCores),
        };
    }

    private static double? Round(double? value, int digits) => value is { } v ? Math.Round(v, digits) : null;
}
