using Merla.Platform.Tests.Storage;
using Merla.Platform.Core;
using Merla.Platform.Storage;
using Npgsql;

namespace Merla.Game.Tests.Benchmark;

/// <summary>The leaderboard component's record, on the embedded store and on PostgreSQL.</summary>
public sealed class LeaderboardTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 22, 21, 30, 15, 750, DateTimeKind.Utc);
    private static readonly long NowSeconds = Now.Ticks / 10_000_000;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "merla-board-test-" + Guid.NewGuid().ToString("N"));
    private readonly string _table = "leaderboard_test_" + Guid.NewGuid().ToString("N")[..12];
    private readonly HeadlessHost _host = new(new EngineOptions { RethrowHookErrors = true });

    public LeaderboardTests() => Directory.CreateDirectory(_data);

    public void Dispose()
    {
        _host.Engine.Leaderboard?.WaitForSubmissions(TimeSpan.FromSeconds(10));
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
        if (PostgresFactAttribute.ConnectionString is not { } connectionString) return;
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"DROP TABLE IF EXISTS {_table}";
        command.ExecuteNonQuery();
    }

    private Leaderboard Board(ILeaderboardStore store)
    {
        _host.Engine.Leaderboard = new LeaderboardService(store, _data, _host.Engine.Log, () => Now);
        return _host.Engine.Scenes.Create("Leaderboard").AddComponent<Leaderboard>();
    }

    private SqliteLeaderboardStore Sqlite() => new(Path.Combine(_data, "board.db"));

    private PostgresLeaderboardStore Postgres() => new(PostgresFactAttribute.ConnectionString!, table: _table);

    [Fact]
    public Task The_embedded_store_keeps_the_record_and_stamps_missing_timestamps() => StoresTheRecords(Sqlite());

    [PostgresFact]
    public Task PostgreSQL_keeps_the_record_and_stamps_missing_timestamps() => StoresTheRecords(Postgres());

    private async Task StoresTheRecords(ILeaderboardStore store)
    {
        var board = Board(store);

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
        ], store.TopScores(10));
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
        Assert.Empty(Sqlite().TopScores(10));

        await new LeaderboardService(Sqlite(), _data, _host.Engine.Log).ResubmitPending();
        Assert.Equal(new LeaderboardRecord("Pixel 7", "Pixel 7", 2080, NowSeconds, null), Assert.Single(Sqlite().TopScores(10)).Record);
    }

    [Fact]
    public async Task The_score_board_reads_the_top_scores_with_ranks_when_it_starts()
    {
        var store = Sqlite();
        store.AddScore("a", "Alpha", 10, 5, null);
        store.AddScore("b", "Beta", 30, 5, null);
        _host.Engine.Leaderboard = new LeaderboardService(store, _data, _host.Engine.Log);
        var view = _host.Engine.Scenes.Create("Board").AddComponent(new ScoreBoard { Count = 5 });
        int changes = 0;
        view.Changed += () => changes++;

        _host.Frame();
        for (int i = 0; i < 200 && changes == 0; i++)
        {
            await Task.Delay(10);
            _host.Frame();
        }

        Assert.Equal(1, changes);
        Assert.Null(view.Error);
        Assert.Equal(["1. Beta  30", "2. Alpha  10"], view.Rows.Select(ScoreBoard.Format));
    }
}
