using Merla.Game.Leaderboards;
using Merla.Platform.Storage;

namespace Merla.Game.Tests.Menu;

/// <summary>A leaderboard holding the given records: the best ranked in the order given, and this machine's history as given (newest first).</summary>
public sealed class RecordsLeaderboard(LeaderboardRecord[] best, LeaderboardRecord[] history) : ILeaderboardService
{
    public string Description => "test leaderboard";

    public Task<SubmissionOutcome> Submit(LeaderboardRecord record) => throw new NotSupportedException();

    public SubmissionOutcome KeepForLater(LeaderboardRecord record) => throw new NotSupportedException();

    public Task<IReadOnlyList<LeaderboardRow>> TopScoresAsync(ScoreQuery query) =>
        Task.FromResult<IReadOnlyList<LeaderboardRow>>(best.Take(query.Count).Select((r, i) => new LeaderboardRow(i + 1, r)).ToList());

    public Task<IReadOnlyList<LeaderboardRecord>> HistoryAsync(int count) => Task.FromResult<IReadOnlyList<LeaderboardRecord>>(history.Take(count).ToList());

    public Task ResubmitPending() => Task.CompletedTask;

    public bool WaitForSubmissions(TimeSpan timeout) => true;
}
