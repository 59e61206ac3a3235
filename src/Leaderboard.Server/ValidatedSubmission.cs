
namespace Merla.Leaderboards.Server;

/// <summary>A record that passed every check, with the facts the board ranks it by and its run token, if it had one.</summary>
internal sealed record ValidatedSubmission(LeaderboardRecord Record, RunFacts Facts, RunToken? Token = null);
