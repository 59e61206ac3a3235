namespace Merla.Leaderboards;

/// <summary>The store refused a record for good (it is malformed or implausible); sending it again would not help.</summary>
public sealed class LeaderboardRejectedException(string reason) : Exception(reason);
