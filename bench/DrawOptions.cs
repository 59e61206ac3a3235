namespace Merla.Bench;

/// <summary>What the draw benchmark was asked for: a comparison of the three tests, or (with a scene) one child run.</summary>
internal sealed record DrawOptions
{
    public int Frames { get; init; } = 150;
    public int Warmup { get; init; } = 60;
    public int Runs { get; init; } = 2;
    public string? Baseline { get; init; }
    public string? Scene { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Passes { get; init; }
    public string? Picture { get; init; }
    public bool AllCasters { get; init; }
    public bool AlternateStill { get; init; }
}
