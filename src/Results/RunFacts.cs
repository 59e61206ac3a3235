namespace Merla.Contracts;

/// <summary>
/// What a board ranks runs apart by, read from a record's run data: its mode, graphics renderer, render
/// size and clock. A record without run data (older rows, other callers) has none of them.
/// </summary>
public sealed record RunFacts(string? Mode, string? Renderer, string? Size, string? Clock)
{
    public static readonly RunFacts None = new(null, null, null, null);

    public static RunFacts Of(string? data) =>
        RunRecord.TryParse(data, out var run, out _) && run is not null ? Of(run) : None;

    public static RunFacts Of(RunRecord run) => new(run.Mode, run.Graphics?.Renderer, run.RenderSize, run.Clock);
}
