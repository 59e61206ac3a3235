
namespace Merla.Leaderboards;

/// <summary>A record in the outbox with the line it was read from, which names it there.</summary>
internal sealed record PendingRecord(string Line, LeaderboardRecord Record);
