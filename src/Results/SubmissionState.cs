namespace Merla.Contracts;

/// <summary>Where a score went: stored, kept for the next start, not stored, or never offered to a store.</summary>
public enum SubmissionState
{
    Stored,
    Kept,
    NotStored,
    NotSubmitted,
}
