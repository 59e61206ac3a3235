namespace Merla.Leaderboards.Server;

/// <summary>A value a filter of the board offers and how many runs it would show.</summary>
public sealed record ChoiceCount(string Value, long Runs);
