/*
 * Stores runs through the HTTP store or raw posts and reads their standing back, checking rank,
 * number of runs and percentile against small boards whose order can be worked out by hand. The
 * tests also change the table directly with SQL, behind the service's back, to show that the
 * counts behind a rank follow the rows and not just the service's own inserts. Each test starts a
 * ServiceFixture over PostgreSQL, and a fixture can be pointed at an existing table to check what
 * a start does with rows already there.
 */
using System.Net;
using System.Text.Json;
using Merla.Leaderboards.Tests;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>GET /v1/runs/{run id}: the stored record with its rank and percentile among window runs of its size and clock.</summary>
public sealed class RunStandingTests
{
    /// <summary>
    /// Max, avg and min decide the score, while size and clock decide which runs it is compared
    /// with. The tests vary one of these at a time.
    /// </summary>
    private static LeaderboardRecord Run(int max, int avg, int min, string size = "1280x720", string clock = RunRecord.RealClock) =>
        TestRuns.Record(TestRuns.Run(max, avg, min, size: size, clock: clock), timestamp: 10);

    [PostgresFact]
    public async Task A_run_is_ranked_among_runs_of_its_size_and_clock_and_the_counts_follow_every_change_of_the_table()
    {
        await using var service = await ServiceFixture.StartAsync();
        using var store = service.Store();
        var best = Run(60, 20, 10);
        // Two runs with equal figures, and so equal scores, show that a tie counts neither as
        // better nor as worse.
        var (tied, alsoTied) = (Run(40, 15, 5), Run(40, 15, 5));
        var worst = Run(20, 7, 3);
        // Both outsiders have figures well above the best run's, so if either leaked into the
        // group, the ranks and counts below would shift.
        var otherSize = Run(99, 99, 60, size: "800x600");
        var otherClock = Run(99, 99, 60, clock: RunRecord.FixedFramesClock);
        foreach (var record in new[] { best, tied, alsoTied, worst, otherSize, otherClock }) Assert.True(await store.AddAsync(record));

        var standing = await store.StandingAsync(tied.RunId!);

        // Four runs share the size and clock. One is better, so the rank is 2, and only the worst
        // is below, so the percentile is 1 / 4 = 25; the tied run does not add to it.
        Assert.Equal(new RunStanding(service.Received(tied), "1280x720", RunRecord.RealClock, 2, 4, 25), standing);
        Assert.Equal("better than 25 % of 1280x720 runs", standing!.Describe());
        Assert.Equal((1L, 75.0), await RankAndPercentile(store, best));
        // A run alone in its group is first, yet better than 0 per cent, since there is no other
        // run to beat.
        Assert.Equal((1L, 0.0), await RankAndPercentile(store, otherClock));

        // Removes the best run and drops one of the tied runs to the bottom without going through
        // the service. The closing SELECT gives Scalar a value to return.
        await ServiceFixture.Scalar($"DELETE FROM {service.Table} WHERE run_id = '{best.RunId}'; UPDATE {service.Table} SET score = 1 WHERE run_id = '{alsoTied.RunId}'; SELECT 0");
        // A second service starts on the same table before the counts are read again, so a start
        // must not count the existing rows twice. The store still asks the first one.
        await using var second = await ServiceFixture.StartAsync(table: service.Table);

        // Three runs remain and two are below this one: 2 / 3 = 66.67 per cent.
        Assert.Equal((1L, 66.66666666666667), await RankAndPercentile(store, tied));
        Assert.Equal((3L, 0.0), await RankAndPercentile(store, alsoTied with { Score = 1 }));
        await ServiceFixture.Scalar($"TRUNCATE {service.Table}; SELECT 0");
        Assert.Null(await store.StandingAsync(tied.RunId!));
    }

    /// <summary>
    /// Checks that the answer is about the run asked for, with the score expected of it, before
    /// handing back the two figures. That is why a caller that changed a score by SQL passes a
    /// record with the new score.
    /// </summary>
    private static async Task<(long?, double?)> RankAndPercentile(HttpLeaderboardStore store, LeaderboardRecord record)
    {
        var standing = await store.StandingAsync(record.RunId!);
        Assert.Equal(record.RunId, standing?.Record.RunId);
        Assert.Equal(record.Score, standing!.Record.Score);
        return (standing!.Rank, standing.Percentile);
    }

    /// <summary>
    /// Two rows carry size and clock and must be counted; the third has neither and its 9000 would
    /// outrank the others. Were it counted, the new run would be third of four instead of second of
    /// three.
    /// </summary>
    [PostgresFact]
    public async Task Rows_stored_before_the_counts_existed_are_counted_and_rows_without_a_size_have_no_rank()
    {
        var table = "scores_uncounted_" + Guid.NewGuid().ToString("N")[..12];
        var run = TestRuns.Run(60, 20, 10);
        await ServiceFixture.Scalar(
            $"CREATE TABLE {table} (id BIGSERIAL PRIMARY KEY, user_id TEXT NOT NULL, username TEXT NOT NULL, score BIGINT NOT NULL, \"timestamp\" BIGINT NOT NULL, data TEXT, " +
            "run_id TEXT, mode TEXT, renderer TEXT, render_size TEXT, clock TEXT);" +
            $"INSERT INTO {table} (user_id, username, score, \"timestamp\", run_id, mode, render_size, clock) VALUES " +
            $"('a', 'a', 5000, 1, '{Guid.NewGuid()}', 'window', '1280x720', 'real'), ('b', 'b', 100, 1, '{Guid.NewGuid()}', 'window', '1280x720', 'real'), " +
            $"('old', 'old', 9000, 1, '{Guid.NewGuid()}', NULL, NULL, NULL); SELECT 0");
        await using var service = await ServiceFixture.StartAsync(table: table);
        using var store = service.Store();
        var record = TestRuns.Record(run, timestamp: 10);
        Assert.True(await store.AddAsync(record));
        var old = await ServiceFixture.Scalar($"SELECT count(*) FROM {table} WHERE user_id = 'old'");

        var standing = await store.StandingAsync(record.RunId!);
        // Asked over plain HTTP to see the JSON itself: GetProperty throws when a property is
        // absent, so the answer must spell the rank out as null.
        using var oldAnswer = await service.Client.GetAsync($"v1/runs/{await OldRunId(table)}");

        Assert.Equal((2L, 3L), (standing!.Rank, standing.Runs));
        Assert.Equal(1, old);
        using var oldJson = JsonDocument.Parse(await oldAnswer.Content.ReadAsStringAsync());
        Assert.Equal(JsonValueKind.Null, oldJson.RootElement.GetProperty("rank").ValueKind);
    }

    /// <summary>
    /// Reads back the id that was generated inside the INSERT text. The table name is put into the
    /// SQL because an identifier cannot be a parameter.
    /// </summary>
    private static async Task<string> OldRunId(string table)
    {
        await using var connection = new Npgsql.NpgsqlConnection(TestDatabase.ConnectionString);
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand($"SELECT run_id FROM {table} WHERE user_id = 'old'", connection);
        return (string)(await command.ExecuteScalarAsync())!;
    }

    /// <summary>
    /// The first id does not parse as a UUID and is a bad request; the second is well formed but
    /// the board has no such run, so it is not found.
    /// </summary>
    [PostgresTheory]
    [InlineData("run-1", HttpStatusCode.BadRequest)]
    [InlineData("00000000-0000-0000-0000-000000000001", HttpStatusCode.NotFound)]
    public async Task An_id_that_is_no_uuid_or_no_stored_run_gets_problem_details(string id, HttpStatusCode status)
    {
        await using var service = await ServiceFixture.StartAsync();

        using var answer = await service.Client.GetAsync($"v1/runs/{id}");

        Assert.Equal(status, answer.StatusCode);
        Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>
    /// The same id is sent in braces and upper case, then as bare hex digits, then hyphenated in
    /// upper case. Unless the service reduces them to one form, the second post would store a
    /// second row instead of answering 200.
    /// </summary>
    [PostgresFact]
    public async Task Any_spelling_of_a_run_id_names_one_run()
    {
        await using var service = await ServiceFixture.StartAsync();
        var run = TestRuns.Run();
        var id = Guid.Parse(run.RunId);
        var record = TestRuns.Record(run, timestamp: 10) with { RunId = id.ToString("B").ToUpperInvariant() };

        using var first = await service.Post(ServiceFixture.Body(record));
        using var again = await service.Post(ServiceFixture.Body(record with { RunId = id.ToString("N") }));
        using var standing = await service.Client.GetAsync($"v1/runs/{id.ToString().ToUpperInvariant()}");

        Assert.Equal([HttpStatusCode.Created, HttpStatusCode.OK, HttpStatusCode.OK], [first.StatusCode, again.StatusCode, standing.StatusCode]);
        Assert.Equal(1, await ServiceFixture.Scalar($"SELECT count(*) FROM {service.Table}"));
    }
}
