namespace Merla.Leaderboards.Server;

/// <summary>What the board can be narrowed to on one clock: the renderers, the render sizes and, at one size, the presets it has runs of.</summary>
public sealed record BoardChoices(IReadOnlyList<string> Renderers, IReadOnlyList<string> Sizes, IReadOnlyList<string> Presets);
