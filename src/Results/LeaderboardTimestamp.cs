namespace Merla.Contracts;

/// <summary>Leaderboard time: whole seconds since the start of year 1, UTC.</summary>
public static class LeaderboardTimestamp
{
    public static long FromUtc(DateTime utc) => utc.Ticks / TimeSpan.TicksPerSecond;

    /// <summary>The day the app's code began: no run can have been measured before it.</summary>
    public static readonly long Earliest = FromUtc(new DateTime(2026, 12, 22, 0, 0, 0, DateTimeKind.Utc));

    /// <summary>The UTC time of a timestamp, or null when it is none (zero, negative or past year 9999).</summary>
    public static DateTime? ToUtc(long timestamp) =>
        timestamp is > 0 and <= long.MaxValue / TimeSpan.TicksPerSecond && timestamp * TimeSpan.TicksPerSecond <= DateTime.MaxValue.Ticks
            ? new DateTime(timestamp * TimeSpan.TicksPerSecond, DateTimeKind.Utc) : null;

    /// <summary>A timestamp of zero or less means "now".</summary>
    public static long Resolve(long timestamp, DateTime utcNow) => timestamp > 0 ? timestamp : FromUtc(utcNow);
}
