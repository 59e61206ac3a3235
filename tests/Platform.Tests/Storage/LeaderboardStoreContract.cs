/*
 * Holds the checks shared by the SQLite and PostgreSQL store tests, each of which passes in its
 * own store. The checks compare exact ranks and rows, so a store must arrive empty and use Now as
 * its clock.
 */
using Merla.Platform.Storage;

namespace Merla.Platform.Tests.Storage;

/// <summary>What every leaderboard store must do, checked against a real database.</summary>
internal static class LeaderboardStoreContract
{
    /// <summary>
    /// The 750 milliseconds make rounding visible: NowSeconds drops them, so a store that rounds up
    /// is one second off.
    /// </summary>
    public static readonly DateTime Now = new(2026, 12, 22, 21, 30, 15, 750, DateTimeKind.Utc);

    /// <summary>Whole seconds since 0001-01-01 UTC for <see cref="Now"/>.</summary>
    public static readonly long NowSeconds = Now.Ticks / TimeSpan.TicksPerSecond;

    /// <summary>
    /// Timestamps of -1 and 0 both count as missing and become NowSeconds, while the positive
    /// 638,000,000,000 is kept as given. The quotes in the data must survive unchanged.
    /// </summary>
    public static void StoresEveryFieldAndStampsMissingTimestamps(ILeaderboardStore store)
    {
        store.AddScore("Pixel 7", "Pixel 7", 1234, -1, null);
        store.AddScore("Desk", "Desk", 999, 0, "{\"note\":\"it's 'quoted'\"}");
        store.AddScore("Old", "Old", 50, 638_000_000_000, null);

        var rows = store.TopScores(10);

        Assert.Equal(
        [
            new LeaderboardRow(1, new LeaderboardRecord("Pixel 7", "Pixel 7", 1234, NowSeconds, null)),
            new LeaderboardRow(2, new LeaderboardRecord("Desk", "Desk", 999, NowSeconds, "{\"note\":\"it's 'quoted'\"}")),
            new LeaderboardRow(3, new LeaderboardRecord("Old", "Old", 50, 638_000_000_000, null)),
        ], rows);
    }

    public static void RanksEqualScoresByEarlierTimestampAndLimitsTheCount(ILeaderboardStore store)
    {
        // The later of the two equal scores is added first, so insertion order cannot produce the
        // expected ranking. A limit of 3 then drops the score 1.
        store.AddScore("late", "late", 500, 2000, null);
        store.AddScore("early", "early", 500, 1000, null);
        store.AddScore("best", "best", 900, 3000, null);
        store.AddScore("worst", "worst", 1, 500, null);

        var rows = store.TopScores(3);

        Assert.Equal(["best", "early", "late"], rows.Select(r => r.Record.UserId));
        Assert.Equal([1, 2, 3], rows.Select(r => r.Rank));
    }

    public static void TreatsHostileTextAsPlainValues(ILeaderboardStore store)
    {
        // The quote would end a string literal if the text were pasted into the SQL, so the row
        // comes back whole only when values are passed as parameters.
        const string hostile = "Robert'); DROP TABLE leaderboard;--";
        store.AddScore(hostile, hostile, 10, 1, hostile);

        var row = Assert.Single(store.TopScores(5));
        Assert.Equal(new LeaderboardRecord(hostile, hostile, 10, 1, hostile), row.Record);
    }
}
