using System.Globalization;
using System.Text.Json.Serialization;

namespace Merla.Contracts;

/// <summary>
/// A stored run with its place among like runs: window runs of the same render size on the same clock.
/// <see cref="Rank"/> is 1 plus the like runs with a higher score (equal scores share a place);
/// <see cref="Percentile"/> is the share of like runs, in percent, that scored lower. A run without a
/// render size (stored before run records) has no like runs: rank and percentile are then null.
/// </summary>
public sealed record RunStanding(
    [property: JsonPropertyName("record")] LeaderboardRecord Record,
    [property: JsonPropertyName("render_size")] string? RenderSize,
    [property: JsonPropertyName("clock")] string Clock,
    [property: JsonPropertyName("rank")] long? Rank,
    [property: JsonPropertyName("runs")] long Runs,
    [property: JsonPropertyName("percentile")] double? Percentile)
{
    /// <summary>The standing from the like runs' counts: those above, those below and all of them (this one included).</summary>
    public static RunStanding Of(LeaderboardRecord record, string? renderSize, string clock, long higher, long lower, long runs) =>
        runs > 0 && renderSize is not null
            ? new RunStanding(record, renderSize, clock, higher + 1, runs, 100.0 * lower / runs)
            : new RunStanding(record, renderSize, clock, null, 0, null);

    /// <summary>
    /// "better than 63 % of 1280x720 runs" (whole percent, rounded down so it never flatters); "the only 1280x720
    /// run" when no other run is like it, where a percent would say nothing; null without like runs.
    /// </summary>
    public string? Describe()
    {
        if (Percentile is not { } percentile || RenderSize is null) return null;
        var kind = Clock == RunRecord.FixedFramesClock ? $"{RenderSize} fixed-frame" : RenderSize;
        if (Runs == 1) return $"the only {kind} run";
        return string.Create(CultureInfo.InvariantCulture, $"better than {Math.Floor(percentile):0} % of {kind} runs");
    }
}
