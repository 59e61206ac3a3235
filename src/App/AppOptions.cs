using Merla.Platform.Core;

namespace Merla.App;

/// <summary>What the command line asked for.</summary>
internal sealed record AppOptions
{
    public string? Scene { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Headless { get; init; }
    public string DataPath { get; init; } = DataFolder.Default();
    public IReadOnlyList<KeyValuePair<string, int>> Settings { get; init; } = [];
    public LogLevel LogLevel { get; init; } = LogLevel.Information;
    public bool DumpUi { get; init; }

    /// <summary>The window's size; null fits it to the screen.</summary>
    public Resolution? WindowSize { get; init; }

    /// <summary>Buttons and toggles to press by object name, one every <see cref="Presses.Interval"/> frames.</summary>
    public IReadOnlyList<string> Presses { get; init; } = [];

    /// <summary>The address of a shared leaderboard service; null takes MERLA_LEADERBOARD, else the local board.</summary>
    public string? LeaderboardAddress { get; init; }
}
