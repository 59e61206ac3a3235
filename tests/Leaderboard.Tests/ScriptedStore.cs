using System.Collections.Concurrent;

namespace Merla.Leaderboards.Tests;

/// <summary>A store that answers each record as the test says, and counts what it was sent.</summary>
public sealed class ScriptedStore(Func<LeaderboardRecord, Task<bool>> answer) : ILeaderboardStore
{
    public ConcurrentQueue<LeaderboardRecord> Sent { get; } = new();

    public string Description => "scripted";

    public static ScriptedStore Failing(Exception error) => new(_ => Task.FromException<bool>(error));

    /// <summary>Never answers: a server that accepted the connection and went quiet.</summary>
    public static ScriptedStore Hanging() => new(_ => new TaskCompletionSource<bool>().Task);

    public Task<bool> AddAsync(LeaderboardRecord record, CancellationToken cancellation = default)
    {
        Sent.Enqueue(record);
        return answer(record);
    }

    public Task<IReadOnlyList<LeaderboardRow>> TopScoresAsync(ScoreQuery query, CancellationToken cancellation = default) =>
        Task.FromResult<IReadOnlyList<LeaderboardRow>>([]);
}
