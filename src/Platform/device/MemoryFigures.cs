namespace Merla.Platform.Device;

/// <summary>Total and available memory in megabytes from /proc/meminfo; -1 for a figure that cannot be read.</summary>
public readonly record struct MemoryFigures(double TotalMegabytes, double AvailableMegabytes)
{
    internal static MemoryFigures Read(SystemFiles files) =>
        new(Megabytes(files, "MemTotal"), Megabytes(files, "MemAvailable"));

    private static double Megabytes(SystemFiles files, string key) =>
        SystemFiles.ParseLeadingDouble(files.Field("proc/meminfo", key)) is { } kilobytes ? kilobytes / 1024.0 : -1;
}
