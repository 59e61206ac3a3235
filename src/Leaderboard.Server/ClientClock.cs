namespace Merla.Leaderboards.Server;

/// <summary>What a stored run's page says about the clock of the machine that sent it, measured against the board's time of receipt.</summary>
public static class ClientClock
{
    /// <summary>
    /// Null when the machine's timestamp could be right: at most <paramref name="skew"/> after receipt, and not
    /// before the app existed. Earlier than receipt is no fault: a run kept while the board was not reachable is
    /// sent later. A record from before the board kept the machine's timestamp has nothing to say.
    /// </summary>
    public static string? Note(long received, long? client, TimeSpan skew)
    {
        if (client is not { } sent) return null;
        if (LeaderboardTimestamp.ToUtc(sent) is null) return "the machine sent no valid date";
        if (sent < LeaderboardTimestamp.Earliest) return "the machine's clock was before the app existed";
        long ahead = sent - received;
        return ahead > (long)skew.TotalSeconds ? $"the machine's clock was {Span(ahead)} ahead of the board's" : null;
    }

    /// <summary>"10 minutes", "3 hours", "2 days": the largest whole unit.</summary>
    private static string Span(long seconds) => seconds switch
    {
        >= 2 * 86_400 => Figures.Whole(seconds / 86_400) + " days",
        >= 2 * 3_600 => Figures.Whole(seconds / 3_600) + " hours",
        >= 120 => Figures.Whole(seconds / 60) + " minutes",
        _ => Figures.Whole(seconds) + " seconds",
    };
}
