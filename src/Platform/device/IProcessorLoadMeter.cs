namespace Merla.Platform.Device;

/// <summary>Reads the machine's processor counters; replaceable so that tests decide what the machine did.</summary>
public interface IProcessorLoadMeter
{
    ProcessorLoadReading Read();
}
