/*
 * Forwards each member to the one client passed to the constructor, so code written against the
 * game's interface reaches it without adding state, checks or error handling. Tasks come back as
 * the client made them, not awaited here, so their failures surface where the caller awaits them.
 */
using Merla.Game.Leaderboards;
using Merla.Leaderboards;

namespace Merla.App;

/// <summary>The game's leaderboard behaviour reaching the leaderboard's client: the one place the two meet.</summary>
internal sealed class LeaderboardConnection(LeaderboardService client) : ILeaderboardService
{
    /// <summary>
    /// Hands out the same instance the forwarding members use, not a separate one.
    /// </summary>
    public LeaderboardService Client => client;

    public string Description => client.Description;

    public string? SharedHost => client.SharedHost;

    public Task<SubmissionOutcome> Submit(LeaderboardRecord record) => client.Submit(record);

    public SubmissionOutcome KeepForLater(LeaderboardRecord record) => client.KeepForLater(record);

    public Task<IReadOnlyList<LeaderboardRow>> TopScoresAsync(ScoreQuery query) => client.TopScoresAsync(query);

    public Task<IReadOnlyList<LeaderboardRecord>> HistoryAsync(int count) => client.HistoryAsync(count);

    public Task ResubmitPending() => client.ResubmitPending();

    public bool WaitForSubmissions(TimeSpan timeout) => client.WaitForSubmissions(timeout);

    public Task<string?> RequestRunTokenAsync() => client.RequestRunTokenAsync();
}
