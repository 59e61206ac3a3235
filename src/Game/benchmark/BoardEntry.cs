using System.Globalization;
using Merla.Platform.Core;
using Merla.Platform.Storage;

namespace Merla.Game.Benchmark;

/// <summary>
/// A leaderboard record as the score board shows it: with its run record when it carries one, and
/// the text of each column. What only a run record could tell (renderer, render size, the tests)
/// reads "—" for a record without one. Names longer than their column end in an ellipsis.
/// </summary>
public sealed record BoardEntry(LeaderboardRecord Record, RunRecord? Run)
{
    /// <summary>The most characters of a device name the board's column takes.</summary>
    public const int DeviceChars = 40;

    /// <summary>The most characters of a graphics renderer's name on its line under the device.</summary>
    public const int RendererChars = 36;

    public const string Ellipsis = "…";

    public static BoardEntry Of(LeaderboardRecord record) =>
        new(record, RunRecord.TryParse(record.Data, out var run, out _) && run is { HasReadableTests: true } ? run : null);

    public string Device => Shorten(Record.UserName, DeviceChars);

    public string Score => TextForms.Int(Record.Score);

    public string Renderer => Shorten(Known(Run?.Graphics?.Renderer), RendererChars);

    /// <summary>The size its 3D view was drawn at; "headless" for a run that drew nothing.</summary>
    public string RenderSize => Run is { IsHeadless: true } ? RunRecord.HeadlessMode : Known(Run?.RenderSize);

    public string Clock => Run is null ? RunComparison.Missing : ClockName(Run.Clock);

    /// <summary>"real clock" or "fixed frames".</summary>
    public static string ClockName(string clock) => clock == RunRecord.FixedFramesClock ? "fixed frames" : "real clock";

    /// <summary>The local date and time the record was stamped, "2026-12-23 21:26" (24-hour).</summary>
    public string Date => Record.Timestamp is > 0 and < 3_155_378_976_000L
        ? new DateTime(Record.Timestamp * TimeSpan.TicksPerSecond, DateTimeKind.Utc).ToLocalTime().ToString("yyyy'-'MM'-'dd HH':'mm", CultureInfo.InvariantCulture)
        : RunComparison.Missing;

    /// <summary>Test <paramref name="test"/>'s score from the run record.</summary>
    public string TestScore(int test) => Run?.Tests.FirstOrDefault(t => t.Test == test) is { } figures ? TextForms.Int(figures.Score) : RunComparison.Missing;

    private static string Known(string? text) => string.IsNullOrWhiteSpace(text) ? RunComparison.Missing : text;

    /// <summary>At most <paramref name="chars"/> characters, the last an ellipsis when some were cut.</summary>
    public static string Shorten(string text, int chars) =>
        text.Length <= chars ? text : text[..(char.IsHighSurrogate(text[chars - 2]) ? chars - 2 : chars - 1)].TrimEnd() + Ellipsis;
}
