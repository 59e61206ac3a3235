namespace Merla.Platform.Device;

/// <summary>The parts of the device services that differ from one operating system to another.</summary>
/// <param name="Facts">The machine's facts, from the system's own sources.</param>
/// <param name="TemperatureSensor">The ambient temperature sensor.</param>
/// <param name="ProcessorLoad">The processor counters the benchmark's disturbance meter reads.</param>
public sealed record DeviceSystem(IMachineFacts Facts, ITemperatureSensor TemperatureSensor, IProcessorLoadMeter ProcessorLoad)
{
    /// <summary>Linux: the kernel's files below <paramref name="root"/> ("/" on a real machine, a fake tree in tests).</summary>
    public static DeviceSystem Linux(string root = "/") =>
        new(new LinuxMachineFacts(root), new DesktopTemperatureSensor(root), new ProcessorLoadMeter(root));
}
