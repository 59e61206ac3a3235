using Merla.Platform.Storage;

namespace Merla.Game.Tests.Menu;

/// <summary>A leaderboard holding the given records, ranked in the order given.</summary>
public sealed class RecordsLeaderboard(params LeaderboardRecord[] records) : ILeaderboardStore
{
    public string Description => "test leaderboard";

    public void AddScore(string userId, string userName, long score, long timestamp, string? data) => throw new NotSupportedException();

    public IReadOnlyList<LeaderboardRow> TopScores(int count) => records.Take(count).Select((r, i) => new LeaderboardRow(i + 1, r)).ToList();
}
