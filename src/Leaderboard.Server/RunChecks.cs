/*
 * Builds the checks shown for a stored run. Of runs three of them in a fixed order, figures,
 * timing and build, and pairs the results with the constant list of what cannot be verified.
 * Nothing is stored: the results are worked out anew from the record, the parsed run and the
 * released versions passed in, so a changed release list changes the outcome for old runs too.
 */
using System.Globalization;

namespace Merla.Leaderboards.Server;

/// <summary>
/// What the board verified of a stored run, and what it cannot: a run's page shows both, so a reader can
/// tell a timed, self-consistent run of a released build from one the board merely stored.
/// </summary>
public sealed record RunChecks(IReadOnlyList<RunCheck> Verified, IReadOnlyList<string> NotVerifiable)
{
    public const string NotTimed = "sent later: not timed by the board";

    /// <summary>
    /// The same for every run, as these limits do not depend on the record.
    /// </summary>
    public static readonly IReadOnlyList<string> Limits =
    [
        "That the figures were measured on the machine the record names, or measured at all: a record that agrees with itself, " +
        "sent by hand within a token's time, is stored and ranked like a measured one.",
        "That the app which sent it is the released build it names: the board reads the version the record carries.",
    ];

    /// <param name="released">The app versions the board knows as released ("1.0.0").</param>
    public static RunChecks Of(LeaderboardRecord record, RunRecord run, IReadOnlyCollection<string> released) =>
        new([Figures(run), Timing(record, run), Build(run, released)], Limits);

    private static RunCheck Figures(RunRecord run)
    {
        const string what = "Figures agree with each other";
        var faults = RunPlausibility.Check(run);
        if (faults.Count > 0)
        {
            // Only the first fault is reported, even when there are several.
            var (field, reason) = faults.First();
            return new RunCheck(what, false, $"{field} {reason} (stored before the board checked this)");
        }
        // Both branches hold; they differ only in saying whether there were graphs to check.
        return RunConsistency.HasGraphs(run)
            ? new RunCheck(what, true, "the score, AVG FPS and frames per second follow from the tests; each test's score, rate and mean frame time from its figures; " +
                "each frame-time graph fits its frames, seconds, percentiles, rates, long frames and stalls")
            : new RunCheck(what, true, "the score, AVG FPS and frames per second follow from the tests and each test's figures from each other; " +
                "the record has no frame-time graph, so that was not checked");
    }

    private static RunCheck Timing(LeaderboardRecord record, RunRecord run)
    {
        const string what = "Timed by the board";
        // No issue time gives null, "could not be checked", rather than a failure.
        if (record.TokenIssued is not { } issued) return new RunCheck(what, null, NotTimed);
        // Both times are in seconds: issued at 1000 and arrived at 1192 gives 192, shown as "3 min
        // 12 s".
        long elapsed = record.Timestamp - issued;
        // Counts as 0 when the tests cannot be read; a part second is rounded up below, so 44.2
        // shows as "45 s".
        double measured = run.HasReadableTests ? run.Tests.Sum(t => t.Seconds) : 0;
        return new RunCheck(what, true, string.Create(CultureInfo.InvariantCulture,
            $"its token was issued {Duration(elapsed)} before the run arrived, at least the {Duration((long)Math.Ceiling(measured))} its tests measured; the token was used by this run alone"));
    }

    private static RunCheck Build(RunRecord run, IReadOnlyCollection<string> released)
    {
        const string what = "A released build of the app";
        // Drops build metadata: "1.0.0+abc" is looked up as "1.0.0", while "1.0.0-beta" stays
        // whole and needs its own entry.
        var number = run.AppVersion.Split('+')[0];
        return released.Contains(number)
            ? new RunCheck(what, true, $"the record names {run.AppVersion}, of release {number}")
            : new RunCheck(what, false, $"the record names {run.AppVersion}, which is no release this board knows ({string.Join(", ", released)})");
    }

    /// <summary>"45 s", "3 min 12 s", "2 h 5 min", "3 days".</summary>
    private static string Duration(long seconds) => seconds switch
    {
        < 60 => $"{Math.Max(0, seconds)} s",
        < 3600 => $"{seconds / 60} min {seconds % 60} s",
        < 2 * 86_400 => $"{seconds / 3600} h {seconds % 3600 / 60} min",
        _ => $"{seconds / 86_400} days",
    };
}
