namespace Merla.Platform.Raylib.Device.Windows;

/// <summary>What GlobalMemoryStatusEx tells of the physical memory, in bytes.</summary>
public readonly record struct WindowsMemoryStatus(ulong TotalPhysicalBytes, ulong AvailablePhysicalBytes);
