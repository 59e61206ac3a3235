namespace Merla.Platform.Raylib.Host;

/// <summary>How the desktop window runs: size, frame limit, an optional screenshot of the last frame.</summary>
public sealed record WindowOptions
{
    /// <summary>Window width and height in pixels; when either is null the first window fits the screen it opens on.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    public int? MaxFrames { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>False keeps the window at its size, so the drawn resolution stays fixed.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>True draws every scene as fast as it can, as a scene that measures frame times does: for benchmarks of drawing.</summary>
    public bool Uncapped { get; init; }
}
