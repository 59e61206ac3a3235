namespace Merla.Leaderboards.Server;

/// <summary>Two stored runs and their comparison.</summary>
public sealed record CompareView(LeaderboardRecord A, LeaderboardRecord B, RunComparison Comparison);
