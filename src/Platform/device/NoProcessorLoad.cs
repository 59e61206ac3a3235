namespace Merla.Platform.Device;

/// <summary>A system whose processor counters the disturbance meter cannot read: every figure is not measured.</summary>
public sealed class NoProcessorLoad : IProcessorLoadMeter
{
    public ProcessorLoadReading Read() => ProcessorLoadReading.NotMeasured;
}
