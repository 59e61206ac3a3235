namespace Merla.Platform.Raylib.Host;

/// <summary>How the desktop window runs: size, frame limit, an optional screenshot of the last frame.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public int? MaxFrames { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>False keeps the window at its size, so the drawn resolution stays fixed.</summary>
    public bool Resizable { get; init; } = true;
}
