/*
 * Sends scores through the leaderboard component into an SQLite file in a temporary directory and
 * reads them back from the store. xUnit builds a new instance of the class for each test case, so
 * no case sees another's host, directory or rows. AddScore leaves its work in LastSubmission,
 * which the tests await before they look at the store.
 */
using Merla.App;
using Merla.Game.Leaderboards;
using Merla.Leaderboards;
using Merla.Platform.Core;
using Merla.Platform.Storage;
using Microsoft.Extensions.Time.Testing;

namespace Merla.Game.Tests.Benchmark;

/// <summary>The leaderboard component's record, on the local board.</summary>
public sealed class LeaderboardTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 22, 21, 30, 15, 750, DateTimeKind.Utc);
    /// <summary>
    /// Whole seconds counted from the year 1, not from the Unix epoch: a tick is 100 ns, and the
    /// integer division drops the 750 ms of Now.
    /// </summary>
    private static readonly long NowSeconds = Now.Ticks / 10_000_000;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "merla-board-test-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new(new EngineOptions { RethrowHookErrors = true });

    public LeaderboardTests() => Directory.CreateDirectory(_data);

    public void Dispose()
    {
        // A submission still running could be using the directory, so it gets up to 10 s to finish
        // before the delete.
        _host.Engine.Leaderboard?.WaitForSubmissions(TimeSpan.FromSeconds(10));
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private Leaderboard Board(SqliteLeaderboardStore store)
    {
        // The fake clock stands still at Now, so a stamped record can be compared exactly with
        // NowSeconds.
        _host.Engine.Leaderboard = new LeaderboardConnection(new LeaderboardService(store, _data, _host.Engine.Log, new FakeTimeProvider(new DateTimeOffset(Now))));
        return _host.Engine.Scenes.Create("Leaderboard").AddComponent<Leaderboard>();
    }

    private SqliteLeaderboardStore Sqlite() => new(Path.Combine(_data, "board.db"));

    [Fact]
    public async Task The_local_board_keeps_the_record_and_stamps_missing_timestamps()
    {
        var store = Sqlite();
        var board = Board(store);

        // Timestamps of -1 here and 0 below both count as missing and get the clock's time; the
        // third score brings its own, which is kept.
        board.AddScore("Pixel 7", "Pixel 7", 2080, -1, null);
        await board.LastSubmission;
        board.AddScore("Desk", "Desk Name", 999, 0, new Dictionary<string, object?> { ["fps"] = 57, ["note"] = "it's" });
        await board.LastSubmission;
        board.AddScore("Old", "Old", 50, 638_000_000_000, null);
        await board.LastSubmission;

        Assert.Equal(
        [
            new LeaderboardRow(1, new LeaderboardRecord("Pixel 7", "Pixel 7", 2080, NowSeconds, null)),
            new LeaderboardRow(2, new LeaderboardRecord("Desk", "Desk Name", 999, NowSeconds, "{\"fps\":57,\"note\":\"it\\u0027s\"}")),
            new LeaderboardRow(3, new LeaderboardRecord("Old", "Old", 50, 638_000_000_000, null)),
        ], store.TopScores(new ScoreQuery(10)));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public async Task A_switched_off_leaderboard_or_cloud_keeps_the_score_for_the_next_start(bool boardEnabled, bool cloudEnabled)
    {
        var cloud = _host.Engine.Scenes.Create(CloudDatabase.ServicesObjectName).AddComponent<CloudDatabase>();
        cloud.Enabled = cloudEnabled;
        var board = Board(Sqlite());
        board.Enabled = boardEnabled;

        board.AddScore("Pixel 7", "Pixel 7", 2080, -1, null);
        await board.LastSubmission;
        Assert.Empty(Sqlite().TopScores(new ScoreQuery(10)));

        // A second service on the same directory plays the next start. It is given no fake clock,
        // so NowSeconds in the row shows that the time was fixed when the score was added, not
        // when it was resubmitted.
        await new LeaderboardService(Sqlite(), _data, _host.Engine.Log).ResubmitPending();
        Assert.Equal(new LeaderboardRecord("Pixel 7", "Pixel 7", 2080, NowSeconds, null), Assert.Single(Sqlite().TopScores(new ScoreQuery(10))).Record);
    }
}
