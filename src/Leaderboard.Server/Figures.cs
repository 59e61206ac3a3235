using System.Globalization;

namespace Merla.Leaderboards.Server;

/// <summary>How the pages write numbers and dates: the same on every server, whatever its locale.</summary>
public static class Figures
{
    public const string NotMeasured = "not measured";

    public static string Whole(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    public static string Tenths(double value) => value.ToString("N1", CultureInfo.InvariantCulture);

    public static string Hundredths(double value) => value.ToString("N2", CultureInfo.InvariantCulture);

    /// <summary>An axis label: "0", "12.5", "50".</summary>
    public static string Axis(float milliseconds) => milliseconds.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>"x,y" of an SVG polyline, to a tenth of a unit.</summary>
    public static string Point(float x, float y) => string.Create(CultureInfo.InvariantCulture, $"{x:0.#},{y:0.#}");

    /// <summary>A leaderboard timestamp (seconds since year 1, UTC) as its day.</summary>
    public static string Day(long timestamp) =>
        LeaderboardTimestamp.ToUtc(timestamp) is { } utc ? utc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : NotMeasured;

    /// <summary>A leaderboard timestamp as "2027-01-04 22:15 UTC".</summary>
    public static string Time(long timestamp) =>
        LeaderboardTimestamp.ToUtc(timestamp) is { } utc ? utc.ToString("yyyy-MM-dd HH':'mm 'UTC'", CultureInfo.InvariantCulture) : NotMeasured;
}
