using Npgsql;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>
/// The board's pages read an index in the board's own order: a page far down starts at its cursor in the
/// index instead of walking every run of the cursor's score before it. A board made before these indexes
/// gains them when the service migrates it, and loses the ones no query reads any more.
/// </summary>
public sealed class BoardIndexTests
{
    private static readonly string[] OldIndexes = ["top", "top_size", "top_renderer", "top_preset"];

    [PostgresTheory]
    [InlineData(null, null, null)]
    [InlineData("1280x720", null, null)]
    [InlineData("1280x720", "Renderer A", null)]
    [InlineData("1280x720", null, "Ultra")]
    [InlineData("1280x720", "Renderer A", "Ultra")]
    [InlineData(null, "Renderer A", null)]
    public async Task A_page_after_a_cursor_starts_in_an_index_at_the_cursor(string? size, string? renderer, string? preset)
    {
        var table = "board_index_" + Guid.NewGuid().ToString("N")[..12];
        // The planner would rather read a table this small whole; forbidding that shows which index serves the query and how.
        var settings = new NpgsqlConnectionStringBuilder(TestDatabase.ConnectionString) { Options = "-c enable_seqscan=off -c enable_bitmapscan=off" };
        await using var database = NpgsqlDataSource.Create(settings.ConnectionString);
        var board = new ScoreTable(database, table);
        try
        {
            await new BoardSchema(database, table).MigrateAsync(CancellationToken.None);
            await ServiceFixture.Scalar(
                $"INSERT INTO {table} (user_id, username, score, \"timestamp\", run_id, mode, renderer, render_size, clock, preset) " +
                "SELECT 'u', 'u', i % 7, i, gen_random_uuid()::text, 'window', 'Renderer ' || chr(65 + i % 3), '1280x720', 'real', 'Ultra' FROM generate_series(1, 500) i; " +
                $"ANALYZE {table}; SELECT 0");

            await using var command = board.TopCommand(new ScoreQuery(51, renderer, size, Preset: preset), new BoardCursor(4, 200, 200), records: false);
            command.CommandText = "EXPLAIN (COSTS OFF) " + command.CommandText;
            var plan = new List<string>();
            await using (var reader = await command.ExecuteReaderAsync())
                while (await reader.ReadAsync()) plan.Add(reader.GetString(0).Trim());

            Assert.Contains(plan, line => line.StartsWith("Index Cond:", StringComparison.Ordinal) && line.Contains("ROW((- score), \"timestamp\", id) >", StringComparison.Ordinal));
            Assert.DoesNotContain(plan, line => line.Contains("Sort", StringComparison.Ordinal));
        }
        finally
        {
            await board.DropAsync();
        }
    }

    [PostgresFact]
    public async Task An_older_board_gains_the_indexes_in_the_boards_order_measured_and_loses_those_no_query_reads()
    {
        var table = "board_index_old_" + Guid.NewGuid().ToString("N")[..12];
        await ServiceFixture.Scalar(
            $"CREATE TABLE {table} (id BIGSERIAL PRIMARY KEY, user_id TEXT NOT NULL, username TEXT NOT NULL, score BIGINT NOT NULL, \"timestamp\" BIGINT NOT NULL, data TEXT, " +
            "run_id TEXT, mode TEXT, renderer TEXT, render_size TEXT, clock TEXT, preset TEXT); " +
            string.Concat(OldIndexes.Select(name => $"CREATE INDEX {table}_{name} ON {table} (score DESC, \"timestamp\", id); ")) +
            $"INSERT INTO {table} (user_id, username, score, \"timestamp\") VALUES ('vm', 'vm', 136, 5); SELECT 0");
        await using var service = await ServiceFixture.StartAsync(table: table);

        var indexes = new List<string>();
        await using (var connection = new NpgsqlConnection(TestDatabase.ConnectionString))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand("SELECT indexname FROM pg_indexes WHERE tablename = @table", connection);
            command.Parameters.AddWithValue("table", table);
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync()) indexes.Add(reader.GetString(0)[(table.Length + 1)..]);
        }

        Assert.Equal(["board", "board_renderer", "board_size", "board_size_preset", "pkey", "run_id", "token"], indexes.Order(StringComparer.Ordinal));
        Assert.Equal(1, await ServiceFixture.Scalar($"SELECT count(*) FROM {table}"));
        // Until the new indexes' expressions have statistics the planner guesses, and may sort a large part of the board.
        Assert.True(await ServiceFixture.Scalar($"SELECT count(*) FROM pg_stats WHERE tablename = '{table}_board'") > 0);
    }
}
