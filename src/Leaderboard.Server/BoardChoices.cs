namespace Merla.Leaderboards.Server;

/// <summary>What the board can be narrowed to, each value with its runs: the render sizes on one clock, and the renderers and presets at one size.</summary>
public sealed record BoardChoices(IReadOnlyList<ChoiceCount> Sizes, IReadOnlyList<ChoiceCount> Renderers, IReadOnlyList<ChoiceCount> Presets);
