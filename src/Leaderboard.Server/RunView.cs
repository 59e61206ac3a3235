namespace Merla.Leaderboards.Server;

/// <summary>
/// A stored run's page: its standing among like runs, its record, the best like run's id to compare it with,
/// what is wrong with the sending machine's clock, if anything (<see cref="ClientClock"/>), and how the scores of
/// its size and clock spread, and what the board verified of it.
/// </summary>
public sealed record RunView(RunStanding Standing, RunRecord Run, string? Best, string? ClockNote = null, ScoreDistribution? Distribution = null, RunChecks? Checks = null);
