
namespace Merla.Leaderboards;

/// <summary>Where score records live: the local SQLite board or the shared service.</summary>
public interface ILeaderboardStore
{
    /// <summary>What kind of store this is, fit for files and log lines (no paths, users or secrets).</summary>
    string Description { get; }

    /// <summary>
    /// Stores one stamped record: true when stored now, false when its run id was stored before.
    /// Throws <see cref="LeaderboardRejectedException"/> when the store refuses the record for good;
    /// any other exception means "try again later".
    /// </summary>
    Task<bool> AddAsync(LeaderboardRecord record, CancellationToken cancellation = default);

    /// <summary>The best window runs the query asks for, highest score first; equal scores in order of their timestamps.</summary>
    Task<IReadOnlyList<LeaderboardRow>> TopScoresAsync(ScoreQuery query, CancellationToken cancellation = default);

    /// <summary>Where anyone can see the stored run of <paramref name="runId"/>; null for a store without pages, such as this machine's own.</summary>
    string? RunAddress(string runId) => null;

    /// <summary>The stored run of <paramref name="runId"/> with its rank and percentile among like runs; null when the store holds no such run or ranks none, as this machine's own does not.</summary>
    Task<RunStanding?> StandingAsync(string runId, CancellationToken cancellation = default) => Task.FromResult<RunStanding?>(null);
}
