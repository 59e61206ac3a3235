namespace Merla.Contracts;

/// <summary>Leaderboard time: whole seconds since the start of year 1, UTC.</summary>
public static class LeaderboardTimestamp
{
    public static long FromUtc(DateTime utc) => utc.Ticks / TimeSpan.TicksPerSecond;

    /// <summary>A timestamp of zero or less means "now".</summary>
    public static long Resolve(long timestamp, DateTime utcNow) => timestamp > 0 ? timestamp : FromUtc(utcNow);
}
