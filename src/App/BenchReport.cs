namespace Merla.App;

/// <summary>A whole benchmark run as `merla bench --json` writes it.</summary>
internal sealed record BenchReport(
    string Mode,
    string Date,
    string Resolution,
    int RefreshRate,
    BenchDevice Device,
    IReadOnlyList<BenchTestResult> Tests,
    int AverageScore,
    int AverageFps,
    string Leaderboard,
    bool LeaderboardStored);

internal sealed record BenchDevice(
    string Name,
    string Model,
    string OperatingSystem,
    string Processor,
    int ProcessorCount,
    int MemoryMegabytes,
    string GraphicsDevice,
    string GraphicsVendor,
    string GraphicsVersion);
