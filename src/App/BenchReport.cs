using Merla.Platform.Storage;

namespace Merla.App;

/// <summary>
/// What `merla bench --json` writes: the run's record (the submitted run, the median one when several
/// ran) and what only the command knows: where the score went (the store by its kind only), why nothing
/// was sent when nothing was, the display's refresh rate (null: not measured), whether it was stopped
/// early, and the loops or runs when repeated.
/// </summary>
internal sealed record BenchReport(
    RunRecord? Run,
    string Leaderboard,
    string Submission,
    string? SubmissionReason,
    int? RefreshRate,
    bool Interrupted,
    BenchLoops? Loops,
    BenchRuns? Runs)
{
    public const string Stored = "stored";
    public const string Kept = "kept";
    public const string NotStored = "not stored";
    public const string NotSubmitted = "not submitted";
}
