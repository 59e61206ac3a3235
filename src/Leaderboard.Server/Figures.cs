using System.Globalization;

namespace Merla.Leaderboards.Server;

/// <summary>How the pages write numbers and dates: the same on every server, whatever its locale.</summary>
public static class Figures
{
    public const string NotMeasured = "not measured";

    public static string Whole(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    public static string Tenths(double value) => value.ToString("N1", CultureInfo.InvariantCulture);

    public static string Hundredths(double value) => value.ToString("N2", CultureInfo.InvariantCulture);

    /// <summary>A compared figure: whole numbers with separators, others to one decimal, "—" when the run has none.</summary>
    public static string Value(double? value) => value switch
    {
        null => RunComparison.Missing,
        { } v when v == Math.Floor(v) && Math.Abs(v) < 1e15 => Whole((long)v),
        { } v => Tenths(v),
    };

    /// <summary>An axis label: "0", "12.5", "50".</summary>
    public static string Axis(float milliseconds) => milliseconds.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>"x,y" of an SVG polyline, to a tenth of a unit.</summary>
    public static string Point(float x, float y) => string.Create(CultureInfo.InvariantCulture, $"{x:0.#},{y:0.#}");

    /// <summary>A leaderboard timestamp (seconds since year 1, UTC) as a moment, or null when it is none.</summary>
    public static DateTimeOffset? Moment(long timestamp) =>
        LeaderboardTimestamp.ToUtc(timestamp) is { } utc ? new DateTimeOffset(utc) : null;
    /// <summary>A run record's date (ISO 8601 with its offset), or null when it is not one.</summary>
    public static DateTimeOffset? Moment(string? recorded) =>
        DateTimeOffset.TryParseExact(recorded, "yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture, DateTimeStyles.None, out var moment)
        || DateTimeOffset.TryParse(recorded, CultureInfo.InvariantCulture, DateTimeStyles.None, out moment) ? moment : null;

    /// <summary>"4 Jan 2027": a day anyone reads the same way, whatever their country's order of day and month.</summary>
    public static string Day(DateTimeOffset moment) => moment.ToString("d MMM yyyy", CultureInfo.InvariantCulture);

    /// <summary>"4 Jan 2027, 20:50 UTC+01:00": the time as the player's clock showed it, with its offset.</summary>
    public static string DayAndTime(DateTimeOffset moment) =>
        moment.ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture) + " UTC" + (moment.Offset == TimeSpan.Zero ? "" : moment.ToString("zzz", CultureInfo.InvariantCulture));

    /// <summary>The full ISO 8601 form, for a time element's datetime and title.</summary>
    public static string Iso(DateTimeOffset moment) => moment.ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture);
}
