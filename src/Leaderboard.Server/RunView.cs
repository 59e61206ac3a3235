namespace Merla.Leaderboards.Server;

/// <summary>A stored run's page: its standing among like runs, its record, and the best like run's id to compare it with.</summary>
public sealed record RunView(RunStanding Standing, RunRecord Run, string? Best);
