namespace Merla.Leaderboards.Server;

/// <summary>One line of a run's "Checks": what was looked at, whether it held, and what was found.</summary>
/// <param name="Held">True when it held, false when it did not, null when it could not be checked.</param>
public sealed record RunCheck(string What, bool? Held, string Found);
