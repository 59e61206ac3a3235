namespace Merla.Platform.Storage;

/// <summary>Where score records live. Calls block; run them off the main thread.</summary>
public interface ILeaderboardStore
{
    /// <summary>Stores one record; a timestamp of zero or less is stamped with the current time. Throws when the store cannot be reached.</summary>
    void AddScore(string userId, string userName, long score, long timestamp, string? data);

    /// <summary>The best <paramref name="count"/> records, highest score first; equal scores in order of their timestamps.</summary>
    IReadOnlyList<LeaderboardRow> TopScores(int count);

    /// <summary>Where the records are, fit for a log line (no secrets).</summary>
    string Description { get; }
}
