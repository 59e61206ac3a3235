namespace Merla.Leaderboards.Server;

/// <summary>The runs that scored from <see cref="From"/> up to, not including, <see cref="To"/>.</summary>
public sealed record ScoreBand(long From, long To, long Runs);
