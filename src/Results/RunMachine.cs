namespace Merla.Contracts;

/// <summary>The computer the run was measured on.</summary>
public sealed record RunMachine(string DeviceName, string DeviceModel, string Processor, int ProcessorCount, int MemoryMegabytes, string OperatingSystem);
