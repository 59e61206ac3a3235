/*
 * Answers score board tests from a fixed array: TopScoresAsync counts the call, then hands back a
 * task that is already completed or already failed. History is empty, and the two methods that
 * take a record throw.
 */
using Merla.Game.Leaderboards;
using Merla.Platform.Storage;

namespace Merla.Game.Tests.Menu;

/// <summary>A leaderboard holding fixed records, best first; or one that fails every read.</summary>
public sealed class FakeLeaderboard(bool fails = false, params (string Name, long Score)[] records) : ILeaderboardService
{
    public int Reads { get; private set; }

    public string Description => "test leaderboard";

    public Task<SubmissionOutcome> Submit(LeaderboardRecord record) => throw new NotSupportedException();

    public SubmissionOutcome KeepForLater(LeaderboardRecord record) => throw new NotSupportedException();

    public Task<IReadOnlyList<LeaderboardRow>> TopScoresAsync(ScoreQuery query)
    {
        Reads++;
        // The failure travels inside the returned task, so the caller meets it on awaiting; the
        // read has been counted by then.
        if (fails) return Task.FromException<IReadOnlyList<LeaderboardRow>>(new InvalidOperationException("the database is down"));
        // Ranks follow the array order and scores are not sorted, so the records must be passed
        // best first.
        return Task.FromResult<IReadOnlyList<LeaderboardRow>>(
            records.Take(query.Count).Select((r, i) => new LeaderboardRow(i + 1, new LeaderboardRecord(r.Name, r.Name, r.Score, 1, null))).ToList());
    }

    public Task<IReadOnlyList<LeaderboardRecord>> HistoryAsync(int count) => Task.FromResult<IReadOnlyList<LeaderboardRecord>>([]);

    public Task ResubmitPending() => Task.CompletedTask;

    public bool WaitForSubmissions(TimeSpan timeout) => true;
}
