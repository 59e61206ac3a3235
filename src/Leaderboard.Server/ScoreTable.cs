using System.Text.RegularExpressions;
using Npgsql;
using NpgsqlTypes;

namespace Merla.Leaderboards.Server;

/// <summary>
/// The board's PostgreSQL table. A top list reads the first entries of the index on its clock (and on
/// its render size or renderer when it filters by one) instead of sorting the table; a run's rank comes
/// from the counts of like runs per score (<see cref="RunCounts"/>), not from counting the runs above it.
/// The unique index on run_id makes a repeated record a no-op. Values always travel as parameters; the
/// table name is checked.
/// </summary>
internal sealed partial class ScoreTable
{
    public const string DefaultName = "leaderboard";

    /// <summary>Any number that is the same for every instance: it serialises their migrations.</summary>
    private const long MigrationLock = 0x4D45524C41;

    private const string Columns = "user_id, username, score, \"timestamp\", data, run_id";

    /// <summary>
    /// The clock and mode as the board reads them (rows from before run records are real-clock window
    /// runs). Every ranked query must use these same expressions, or the indexes on them do not serve it.
    /// </summary>
    private const string ClockKey = "COALESCE(clock, 'real')";
    private const string Ranked = "COALESCE(mode, 'window') <> 'headless'";

    private readonly NpgsqlDataSource _database;
    private readonly string _table;

    public ScoreTable(NpgsqlDataSource database, string table)
    {
        if (!Identifier().IsMatch(table)) throw new ArgumentException($"\"{table}\" is not a valid table name (letters, digits and underscores only).", nameof(table));
        _database = database;
        _table = table;
    }

    /// <summary>Makes the table or brings an older one up to date (rows kept), one instance at a time.</summary>
    public async Task MigrateAsync(CancellationToken cancellation)
    {
        await using var connection = await _database.OpenConnectionAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        await using var command = new NpgsqlCommand(
            $"""
            SELECT pg_advisory_xact_lock({MigrationLock});
            CREATE TABLE IF NOT EXISTS {_table} (id BIGSERIAL PRIMARY KEY, user_id TEXT NOT NULL, username TEXT NOT NULL,
                score BIGINT NOT NULL, "timestamp" BIGINT NOT NULL, data TEXT);
            ALTER TABLE {_table} ADD COLUMN IF NOT EXISTS run_id TEXT, ADD COLUMN IF NOT EXISTS mode TEXT,
                ADD COLUMN IF NOT EXISTS renderer TEXT, ADD COLUMN IF NOT EXISTS render_size TEXT, ADD COLUMN IF NOT EXISTS clock TEXT;
            CREATE UNIQUE INDEX IF NOT EXISTS {_table}_run_id ON {_table} (run_id);
            DROP INDEX IF EXISTS {_table}_rank;
            CREATE INDEX IF NOT EXISTS {_table}_top ON {_table} ({ClockKey}, score DESC, "timestamp", id) WHERE {Ranked};
            CREATE INDEX IF NOT EXISTS {_table}_top_size ON {_table} ({ClockKey}, render_size, score DESC, "timestamp", id) WHERE {Ranked};
            CREATE INDEX IF NOT EXISTS {_table}_top_renderer ON {_table} ({ClockKey}, renderer, score DESC, "timestamp", id) WHERE {Ranked};
            """, connection, transaction) { CommandTimeout = 0 }; // indexes on millions of rows take minutes to build
        await command.ExecuteNonQueryAsync(cancellation);
        await RunCounts.MigrateAsync(connection, transaction, _table, cancellation);
        await transaction.CommitAsync(cancellation);
    }

    /// <summary>True when stored now, false when its run id was stored before.</summary>
    public async Task<bool> InsertAsync(ValidatedSubmission submission, CancellationToken cancellation)
    {
        var (record, facts) = (submission.Record, submission.Facts);
        await using var command = _database.CreateCommand(
            $"INSERT INTO {_table} (user_id, username, score, \"timestamp\", data, run_id, mode, renderer, render_size, clock) " +
            "VALUES (@user_id, @username, @score, @timestamp, @data, @run_id, @mode, @renderer, @render_size, @clock) ON CONFLICT (run_id) DO NOTHING");
        command.Parameters.AddWithValue("user_id", record.UserId);
        command.Parameters.AddWithValue("username", record.UserName);
        command.Parameters.AddWithValue("score", record.Score);
        command.Parameters.AddWithValue("timestamp", record.Timestamp);
        AddText(command, "data", record.Data);
        AddText(command, "run_id", record.RunId);
        AddText(command, "mode", facts.Mode);
        AddText(command, "renderer", facts.Renderer);
        AddText(command, "render_size", facts.Size);
        AddText(command, "clock", facts.Clock);
        return await command.ExecuteNonQueryAsync(cancellation) == 1;
    }

    /// <summary>The best window runs of one clock, optionally of one renderer and size (rows from before run records count as real-clock window runs).</summary>
    public async Task<IReadOnlyList<LeaderboardRow>> TopAsync(ScoreQuery query, CancellationToken cancellation)
    {
        await using var command = _database.CreateCommand(
            $"SELECT {Columns} FROM {_table} WHERE {Ranked} AND {ClockKey} = @clock " +
            "AND (@renderer IS NULL OR renderer = @renderer) AND (@render_size IS NULL OR render_size = @render_size) " +
            "ORDER BY score DESC, \"timestamp\" ASC, id ASC LIMIT @count");
        command.Parameters.AddWithValue("count", query.Count);
        AddText(command, "clock", query.Clock);
        AddText(command, "renderer", query.Renderer);
        AddText(command, "render_size", query.Size);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        var rows = new List<LeaderboardRow>();
        while (await reader.ReadAsync(cancellation)) rows.Add(new LeaderboardRow(rows.Count + 1, ReadRecord(reader)));
        return rows;
    }

    /// <summary>The stored run with its place among window runs of its render size and clock, or null when no such run id is stored.</summary>
    public async Task<RunStanding?> StandingAsync(string runId, CancellationToken cancellation)
    {
        await using var command = _database.CreateCommand(
            $"SELECT {Columns}, r.render_size, {ClockKey}, c.higher, c.lower, c.runs FROM {_table} r " +
            $"CROSS JOIN LATERAL ({RunCounts.Standing(_table, "r.render_size", "COALESCE(r.clock, 'real')", "r.score")}) c " +
            $"WHERE r.run_id = @run_id");
        AddText(command, "run_id", runId);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        if (!await reader.ReadAsync(cancellation)) return null;
        return RunStanding.Of(ReadRecord(reader), reader.IsDBNull(6) ? null : reader.GetString(6), reader.GetString(7),
            reader.GetInt64(8), reader.GetInt64(9), reader.GetInt64(10));
    }

    /// <summary>Drops the table with its counts and their triggers (tests and benchmarks clean up with it).</summary>
    public async Task DropAsync(CancellationToken cancellation = default)
    {
        await using var command = _database.CreateCommand($"DROP TABLE IF EXISTS {_table}; {RunCounts.Drop(_table)}");
        await command.ExecuteNonQueryAsync(cancellation);
    }

    /// <summary>Throws when the database cannot be reached.</summary>
    public async Task PingAsync(CancellationToken cancellation)
    {
        await using var command = _database.CreateCommand("SELECT 1");
        await command.ExecuteScalarAsync(cancellation);
    }

    /// <summary>A record from the first six columns, <see cref="Columns"/>.</summary>
    private static LeaderboardRecord ReadRecord(NpgsqlDataReader reader) =>
        new(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3), reader.IsDBNull(4) ? null : reader.GetString(4))
        {
            RunId = reader.IsDBNull(5) ? null : reader.GetString(5),
        };

    /// <summary>Typed as text even when null, so "@x IS NULL" has a type.</summary>
    private static void AddText(NpgsqlCommand command, string name, string? value) =>
        command.Parameters.Add(new NpgsqlParameter(name, NpgsqlDbType.Text) { Value = (object?)value ?? DBNull.Value });

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]{0,40}$")]
    private static partial Regex Identifier();
}
