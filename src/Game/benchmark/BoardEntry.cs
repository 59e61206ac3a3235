using System.Globalization;
using Merla.Platform.Core;
using Merla.Platform.Storage;

namespace Merla.Game.Benchmark;

/// <summary>
/// A leaderboard record as the score board shows it: with its run record when it carries one, and
/// the text of each column. What only a run record could tell (renderer, render size, the tests)
/// reads "—" for a record without one.
/// </summary>
public sealed record BoardEntry(LeaderboardRecord Record, RunRecord? Run)
{
    public static BoardEntry Of(LeaderboardRecord record) =>
        new(record, RunRecord.TryParse(record.Data, out var run, out _) && run is { Tests: not null } ? run : null);

    public string Device => Record.UserName;

    public string Score => TextForms.Int(Record.Score);

    public string Renderer => Known(Run?.Graphics?.Renderer);

    public string RenderSize => Known(Run?.RenderSize);

    /// <summary>The local date and time the record was stamped, "2026-12-23 21:26" (24-hour).</summary>
    public string Date => Record.Timestamp is > 0 and < 3_155_378_976_000L
        ? new DateTime(Record.Timestamp * TimeSpan.TicksPerSecond, DateTimeKind.Utc).ToLocalTime().ToString("yyyy'-'MM'-'dd HH':'mm", CultureInfo.InvariantCulture)
        : RunComparison.Missing;

    /// <summary>Test <paramref name="test"/>'s score from the run record.</summary>
    public string TestScore(int test) => Run?.Tests.FirstOrDefault(t => t.Test == test) is { } figures ? TextForms.Int(figures.Score) : RunComparison.Missing;

    private static string Known(string? text) => string.IsNullOrWhiteSpace(text) ? RunComparison.Missing : text;
}
