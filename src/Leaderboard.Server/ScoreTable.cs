using System.Text.RegularExpressions;
using Npgsql;
using NpgsqlTypes;

namespace Merla.Leaderboards.Server;

/// <summary>
/// The board's one PostgreSQL table. Ranked reads walk the index on score; the unique index on run_id
/// makes a repeated record a no-op. Values always travel as parameters; the table name is checked.
/// </summary>
internal sealed partial class ScoreTable
{
    public const string DefaultName = "leaderboard";

    /// <summary>Any number that is the same for every instance: it serialises their migrations.</summary>
    private const long MigrationLock = 0x4D45524C41;

    private const string Columns = "user_id, username, score, \"timestamp\", data, run_id";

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
            CREATE INDEX IF NOT EXISTS {_table}_rank ON {_table} (score DESC, "timestamp", id);
            """, connection, transaction);
        await command.ExecuteNonQueryAsync(cancellation);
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
            $"SELECT {Columns} FROM {_table} WHERE COALESCE(mode, 'window') <> 'headless' AND COALESCE(clock, 'real') = @clock " +
            "AND (@renderer IS NULL OR renderer = @renderer) AND (@render_size IS NULL OR render_size = @render_size) " +
            "ORDER BY score DESC, \"timestamp\" ASC, id ASC LIMIT @count");
        command.Parameters.AddWithValue("count", query.Count);
        AddText(command, "clock", query.Clock);
        AddText(command, "renderer", query.Renderer);
        AddText(command, "render_size", query.Size);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        var rows = new List<LeaderboardRow>();
        while (await reader.ReadAsync(cancellation))
        {
            var record = new LeaderboardRecord(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3),
                reader.IsDBNull(4) ? null : reader.GetString(4)) { RunId = reader.IsDBNull(5) ? null : reader.GetString(5) };
            rows.Add(new LeaderboardRow(rows.Count + 1, record));
        }
        return rows;
    }

    /// <summary>Throws when the database cannot be reached.</summary>
    public async Task PingAsync(CancellationToken cancellation)
    {
        await using var command = _database.CreateCommand("SELECT 1");
        await command.ExecuteScalarAsync(cancellation);
    }

    /// <summary>Typed as text even when null, so "@x IS NULL" has a type.</summary>
    private static void AddText(NpgsqlCommand command, string name, string? value) =>
        command.Parameters.Add(new NpgsqlParameter(name, NpgsqlDbType.Text) { Value = (object?)value ?? DBNull.Value });

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]{0,40}$")]
    private static partial Regex Identifier();
}
