namespace Merla.Contracts;

/// <summary>
/// The computer the run was measured on. <see cref="ProcessorCount"/> is how many processors the run could use
/// (its affinity or CPU limit); <see cref="LogicalProcessors"/> is how many the machine has, null in records
/// from before it was kept.
/// </summary>
public sealed record RunMachine(string DeviceName, string DeviceModel, string Processor, int ProcessorCount, int MemoryMegabytes, string OperatingSystem)
{
    public int? LogicalProcessors { get; init; }

    /// <summary>"15 threads (9 available to the run)", "15 threads" when the run could use them all, "9 threads available to the run" when the machine's are not known.</summary>
    public string ThreadsText(Func<long, string> number)
    {
        if (LogicalProcessors is not { } logical || logical <= 0) return $"{number(ProcessorCount)} threads available to the run";
        return logical == ProcessorCount ? $"{number(logical)} threads" : $"{number(logical)} threads ({number(ProcessorCount)} available to the run)";
    }
}
