
/*
 * Holds the rules of a leaderboard store as static checks, so that a test class can run them
 * against its own ILeaderboardStore by passing one in. Each check adds records built by TestRuns,
 * reads them back through TopScoresAsync and compares whole records or user names. The checks
 * compare complete results, so the store handed over must start empty. Where a store changes a
 * record on receipt, the caller passes asStored to turn the sent record into the expected one.
 */
namespace Merla.Leaderboards.Tests;

/// <summary>What every leaderboard store must do, checked against a real database (the local file, or the service on PostgreSQL).</summary>
public static class LeaderboardStoreContract
{
    public static async Task StoresEveryFieldAndRanksByScoreThenEarlierTimestamp(ILeaderboardStore store)
    {
        // Both score (50 + 25 + 5) * 10 = 800, so only the timestamp can part them; the later one
        // goes in first, so insertion order would rank them wrongly.
        var late = TestRuns.Record(TestRuns.Run(50, 25, 5), "late", timestamp: 2000);
        var early = TestRuns.Record(TestRuns.Run(50, 25, 5), "early", timestamp: 1000);
        var best = TestRuns.Record(TestRuns.Run(90, 45, 15), "best", timestamp: 3000);
        var worst = TestRuns.Record(TestRuns.Run(1, 1, 1), "worst", timestamp: 500);
        foreach (var record in new[] { late, early, best, worst }) Assert.True(await store.AddAsync(record));

        var rows = await store.TopScoresAsync(new ScoreQuery(3));

        // The limit of 3 cuts off "worst" with its 30 points, although its timestamp is the
        // earliest of all.
        Assert.Equal([new LeaderboardRow(1, best), new LeaderboardRow(2, early), new LeaderboardRow(3, late)], rows);
    }

    /// <param name="asStored">The record as the store gives it back: the shared board stamps it with its own time of receipt.</param>
    public static async Task StoresARunIdOnce(ILeaderboardStore store, Func<LeaderboardRecord, LeaderboardRecord>? asStored = null)
    {
        var record = TestRuns.Record(TestRuns.Run(), timestamp: 1000);

        Assert.True(await store.AddAsync(record));
        Assert.False(await store.AddAsync(record));
        // The run id alone decides: another user name does not make it a new run, and the name
        // stored first stays.
        Assert.False(await store.AddAsync(record with { UserName = "other name" }));

        Assert.Equal((asStored ?? Same)(record), Assert.Single(await store.TopScoresAsync(new ScoreQuery(10))).Record);
    }

    public static async Task TreatsHostileTextAsPlainValues(ILeaderboardStore store, Func<LeaderboardRecord, LeaderboardRecord>? asStored = null)
    {
        const string hostile = "Robert'); DROP TABLE leaderboard;--";
        var record = TestRuns.Record(TestRuns.Run(renderer: hostile), hostile, timestamp: 1);

        await store.AddAsync(record);

        // The text is also the filter here, so it has to pass unharmed through the insert and the
        // query.
        Assert.Equal((asStored ?? Same)(record), Assert.Single(await store.TopScoresAsync(new ScoreQuery(5, Renderer: hostile))).Record);
    }

    private static LeaderboardRecord Same(LeaderboardRecord record) => record;

    /// <summary>Renderer, size and clock each narrow the board; real-clock and fixed-frames runs are never ranked together.</summary>
    public static async Task FiltersByRendererSizeAndClock(ILeaderboardStore store)
    {
        var small = TestRuns.Record(TestRuns.Run(90, 45, 15, "llvmpipe", "800x600"), "small", 1);
        var large = TestRuns.Record(TestRuns.Run(60, 30, 10, "llvmpipe", "1920x1080"), "large", 1);
        var other = TestRuns.Record(TestRuns.Run(80, 40, 10, "Radeon", "1920x1080"), "other", 1);
        // Scores 2580, more than the 1500, 1300 and 1000 of the others, so it would lead any board
        // that failed to keep the clocks apart.
        var fixedFrames = TestRuns.Record(TestRuns.Run(99, 99, 60, "llvmpipe", "1920x1080", clock: RunRecord.FixedFramesClock), "fixed", 1);
        foreach (var record in new[] { small, large, other, fixedFrames }) await store.AddAsync(record);

        async Task<string[]> Names(ScoreQuery query) => (await store.TopScoresAsync(query)).Select(r => r.Record.UserName).ToArray();

        Assert.Equal(["small", "other", "large"], await Names(new ScoreQuery()));
        Assert.Equal(["small", "large"], await Names(new ScoreQuery(Renderer: "llvmpipe")));
        Assert.Equal(["other", "large"], await Names(new ScoreQuery(Size: "1920x1080")));
        Assert.Equal(["large"], await Names(new ScoreQuery(Renderer: "llvmpipe", Size: "1920x1080")));
        Assert.Equal(["fixed"], await Names(new ScoreQuery(Clock: RunRecord.FixedFramesClock)));
        Assert.Empty(await Names(new ScoreQuery(Size: "640x480")));
        // Each run here carries a size, so asking for rows without one finds nothing.
        Assert.Empty(await Names(new ScoreQuery(Size: ScoreQuery.SizeNotRecorded)));
    }
}
