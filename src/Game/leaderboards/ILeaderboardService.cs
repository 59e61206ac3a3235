namespace Merla.Game.Leaderboards;

/// <summary>
/// Where leaderboard components send their scores and read the board. Every call returns at once and
/// works in the background; a score is kept until a store has confirmed it.
/// </summary>
public interface ILeaderboardService
{
    /// <summary>What kind of store takes the scores, fit for files and log lines: "sqlite", or "service HOST".</summary>
    string Description { get; }

    /// <summary>The host of the shared service that takes the scores; null when they stay on this machine's board.</summary>
    string? SharedHost => null;

    /// <summary>Stores one record (a timestamp of zero or less is stamped now); the task never faults.</summary>
    Task<SubmissionOutcome> Submit(LeaderboardRecord record);

    /// <summary>Keeps one record for the next start without trying the store (the cloud database is switched off).</summary>
    SubmissionOutcome KeepForLater(LeaderboardRecord record);

    /// <summary>The best window runs the query asks for, ranked; the task faults when the store cannot be reached.</summary>
    Task<IReadOnlyList<LeaderboardRow>> TopScoresAsync(ScoreQuery query);

    /// <summary>This machine's own earlier runs, newest first, from its local board (also when a shared board takes the scores).</summary>
    Task<IReadOnlyList<LeaderboardRecord>> HistoryAsync(int count);

    /// <summary>Sends the records kept from earlier runs; those the store does not confirm stay kept.</summary>
    Task ResubmitPending();

    /// <summary>Waits for the submissions still running (at exit); false when some did not finish in time. An unfinished one stays kept.</summary>
    bool WaitForSubmissions(TimeSpan timeout);

    /// <summary>A run token from the shared board, asked for as a run begins; null when there is no shared board or it does not answer. Never faults.</summary>
    Task<string?> RequestRunTokenAsync() => Task.FromResult<string?>(null);
}
