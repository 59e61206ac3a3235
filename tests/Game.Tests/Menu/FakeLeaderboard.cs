using Merla.Platform.Storage;

namespace Merla.Game.Tests.Menu;

/// <summary>A leaderboard holding fixed records, best first; or one that fails every read.</summary>
public sealed class FakeLeaderboard(bool fails = false, params (string Name, long Score)[] records) : ILeaderboardStore
{
    public int Reads { get; private set; }

    public string Description => "test leaderboard";

    public void AddScore(string userId, string userName, long score, long timestamp, string? data) => throw new NotSupportedException();

    public IReadOnlyList<LeaderboardRow> TopScores(int count)
    {
        Reads++;
        if (fails) throw new InvalidOperationException("the database is down");
        return records.Take(count).Select((r, i) => new LeaderboardRow(i + 1, new LeaderboardRecord(r.Name, r.Name, r.Score, 1, null))).ToList();
    }
}
