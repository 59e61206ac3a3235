namespace Merla.Contracts;

/// <summary>Where a score went: stored, kept for the next start, not stored (with the reason), or never submitted (with the reason).</summary>
public sealed record SubmissionOutcome(SubmissionState State, string Where, string? Reason = null)
{
    /// <summary>The run's own page on the shared board once the board confirmed it; null for a store without pages.</summary>
    public string? Address { get; init; }

    /// <summary>
    /// The run's place among like runs as the shared board puts it ("better than 63 % of 1280x720 runs"),
    /// asked for only after the board confirmed the run, so it never holds up this outcome. It completes
    /// with null, never faulting, when the board does not say or ranks nothing; null itself when nothing was stored.
    /// </summary>
    public Task<string?>? Standing { get; init; }

    public static SubmissionOutcome Stored(string store) => new(SubmissionState.Stored, store);

    public static SubmissionOutcome Kept(string file, string reason) => new(SubmissionState.Kept, file, reason);

    public static SubmissionOutcome NotStored(string reason) => new(SubmissionState.NotStored, "", reason);

    /// <summary>The score was never offered to a store: the run is headless, incomplete or a loop.</summary>
    public static SubmissionOutcome NotSubmitted(string reason) => new(SubmissionState.NotSubmitted, "", reason);

    /// <summary>"stored in sqlite", "kept in ... and sent at the next start", "not stored: ...".</summary>
    public string Describe() => State switch
    {
        SubmissionState.Stored => $"stored in {Where}",
        SubmissionState.Kept => $"kept in {Where} and sent at the next start ({Reason})",
        SubmissionState.NotSubmitted => $"not submitted: {Reason}",
        _ => $"not stored: {Reason}",
    };
}
