using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Merla.Leaderboards.Tests;
using Npgsql;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>
/// The service with a streaming replica of its database (pg_basebackup -R on a cluster of its own): reads
/// go to the replica, a run just posted is found at once by the client that posted it though the replica
/// has not replayed it, and a replica that stops costs no request an error.
/// </summary>
public sealed class ReadReplicaTests
{
    [PostgresFact]
    public async Task Reads_go_to_the_replica_and_a_run_just_posted_is_found_on_its_own_pages_before_the_replica_has_it()
    {
        using var primary = ThrowawayPostgres.Start()!;
        using var replica = primary.StartReplica();
        await using var service = await Service(primary, replica);
        var before = TestRuns.Record(TestRuns.Run(), "before");
        using (var posted = await service.Post(ServiceFixture.Body(before))) Assert.Equal(HttpStatusCode.Created, posted.StatusCode);
        await WaitForReplayAsync(primary, replica);

        await SqlAsync(replica, "SELECT pg_wal_replay_pause()");
        var record = TestRuns.Record(TestRuns.Run(), "just posted");
        using (var posted = await service.Post(ServiceFixture.Body(record))) Assert.Equal(HttpStatusCode.Created, posted.StatusCode);
        var board = await service.Client.GetFromJsonAsync<LeaderboardRow[]>("v1/scores/top?count=10");
        using var standing = await service.Client.GetAsync($"v1/runs/{record.RunId}");
        using var page = await service.Client.GetAsync($"runs/{record.RunId}");
        await SqlAsync(replica, "SELECT pg_wal_replay_resume()");
        await WaitForReplayAsync(primary, replica);
        var replayed = await service.Client.GetFromJsonAsync<LeaderboardRow[]>("v1/scores/top?count=10");
        var reads = (await service.Client.GetFromJsonAsync<JsonElement>("health")).GetProperty("databases").EnumerateArray()
            .ToDictionary(d => d.GetProperty("name").GetString()!, d => d.GetProperty("reads").GetInt64());

        // The board came from the replica, which had not replayed the new run; the run's own pages from the primary.
        Assert.Equal(["before"], board!.Select(r => r.Record.UserName));
        Assert.Equal(HttpStatusCode.OK, standing.StatusCode);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("just posted", await page.Content.ReadAsStringAsync());
        Assert.Equal(2, replayed!.Length);
        // The run's standing and its page asked the replica first, found nothing and asked the primary: two reads there, the rest on the replica.
        Assert.Equal(2, reads["primary"]);
        Assert.True(reads["replica 1"] >= 5, $"the replica answered {reads["replica 1"]} reads");
    }

    [PostgresFact]
    public async Task A_replica_that_stops_is_left_out_with_no_error_and_health_names_it()
    {
        using var primary = ThrowawayPostgres.Start()!;
        using var replica = primary.StartReplica();
        await using var service = await Service(primary, replica);
        var record = TestRuns.Record(TestRuns.Run());
        using (var posted = await service.Post(ServiceFixture.Body(record))) Assert.Equal(HttpStatusCode.Created, posted.StatusCode);
        await WaitForReplayAsync(primary, replica);
        var healthy = await service.Client.GetFromJsonAsync<JsonElement>("health");

        replica.Stop();
        var answers = new List<HttpStatusCode>();
        foreach (var address in new[] { "v1/scores/top", $"v1/runs/{record.RunId}", "", $"runs/{record.RunId}", "v1/scores/top?size=1280x720" })
        {
            using var response = await service.Client.GetAsync(address);
            answers.Add(response.StatusCode);
        }
        using var health = await service.Client.GetAsync("health");
        var degraded = await health.Content.ReadFromJsonAsync<JsonElement>();

        Assert.Equal(["ok", "ok"], healthy.GetProperty("databases").EnumerateArray().Select(d => d.GetProperty("status").GetString()));
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 5), answers);
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Equal([("primary", "ok"), ("replica 1", "the database cannot be reached")],
            degraded.GetProperty("databases").EnumerateArray().Select(d => (d.GetProperty("name").GetString(), d.GetProperty("status").GetString())));
    }

    [PostgresFact]
    public async Task The_service_starts_against_a_read_only_replica_since_it_only_reads_the_schema_version()
    {
        using var primary = ThrowawayPostgres.Start()!;
        using var replica = primary.StartReplica();
        await using (var service = await Service(primary, replica)) { }
        await WaitForReplayAsync(primary, replica);
        var app = LeaderboardServer.Build(new LeaderboardServerOptions { ConnectionString = replica.ConnectionString, Urls = "http://127.0.0.1:0" });
        try
        {
            await LeaderboardServer.StartAsync(app);
            using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First() + "/") };
            using var top = await http.GetAsync("v1/scores/top");
            Assert.Equal(HttpStatusCode.OK, top.StatusCode);
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    [PostgresFact]
    public async Task A_replica_left_out_is_pinged_once_its_pause_is_over_and_taken_back_when_it_answers()
    {
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider();
        await using var replica = new ReadReplica("replica 1", NpgsqlDataSource.Create(TestDatabase.ConnectionString), clock);

        replica.MarkDown();
        bool duringPause = replica.IsUp;
        clock.Advance(ReadReplica.Pause);
        bool whilePinged = replica.IsUp;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!replica.IsUp && waited.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(20);

        Assert.False(duringPause);
        Assert.False(whilePinged);
        Assert.True(replica.IsUp);
    }

    /// <summary>
    /// The service on the primary with the replica for reads, its schema migrated on the primary (replicated from there).
    /// A stopped replica refuses connections at once, so the time-outs need not be short; on a crowded machine
    /// a new connection alone may take longer than a second.
    /// </summary>
    private static Task<ServiceFixture> Service(ThrowawayPostgres primary, ThrowawayPostgres replica) =>
        ServiceFixture.StartAsync(table: ScoreTable.DefaultName, configure: options => options with
        {
            ConnectionString = primary.ConnectionString, ReadConnectionStrings = [replica.ConnectionString],
            ConnectTimeout = TimeSpan.FromSeconds(30), CommandTimeout = TimeSpan.FromSeconds(30),
        });

    /// <summary>Until the replica has replayed everything the primary has written so far.</summary>
    private static async Task WaitForReplayAsync(ThrowawayPostgres primary, ThrowawayPostgres replica)
    {
        var written = await ScalarAsync(primary, "SELECT pg_current_wal_lsn()::text");
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); waited.Elapsed < TimeSpan.FromSeconds(30); await Task.Delay(50))
            if (await ScalarAsync(replica, $"SELECT pg_last_wal_replay_lsn() >= '{written}'::pg_lsn") is true) return;
        throw new TimeoutException("the replica did not replay the primary's writes within 30 s");
    }

    private static Task SqlAsync(ThrowawayPostgres database, string sql) => ScalarAsync(database, sql);

    private static async Task<object?> ScalarAsync(ThrowawayPostgres database, string sql)
    {
        await using var connection = new NpgsqlConnection(database.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        return await command.ExecuteScalarAsync();
    }
}
