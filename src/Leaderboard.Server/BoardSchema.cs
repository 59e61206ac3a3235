using System.Diagnostics;
using Npgsql;

namespace Merla.Leaderboards.Server;

/// <summary>
/// The board's schema version: which of its numbered migrations (<see cref="BoardMigrations"/>) have run,
/// recorded one row each in the table beside the board. `migrate` applies the missing ones in order;
/// the service only reads the version and refuses a schema it was not built for.
/// </summary>
internal sealed class BoardSchema
{
    /// <summary>The same for every board: with the table's name it serialises two migrations of one board (other boards do not wait).</summary>
    private const int MigrationLock = 0x4D45524C;

    /// <summary>How long a migration's change of a table waits for its lock before it lets writes through and tries again, and how often.</summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan LockPause = TimeSpan.FromSeconds(1);
    private const int LockAttempts = 60;

    private readonly NpgsqlDataSource _database;
    private readonly string _table;
    private readonly IReadOnlyList<SchemaMigration> _migrations;

    public BoardSchema(NpgsqlDataSource database, string table, IReadOnlyList<SchemaMigration>? migrations = null)
    {
        ScoreTable.CheckName(table);
        _database = database;
        _table = table;
        _migrations = migrations ?? BoardMigrations.Of(table);
    }

    public static string HistoryOf(string table) => table + "_schema_migrations";

    /// <summary>The version this build reads and writes: its last migration's.</summary>
    public int Known => _migrations[^1].Version;

    /// <summary>The last migration recorded in the database; 0 for a board never migrated by number.</summary>
    public async Task<int> VersionAsync(CancellationToken cancellation)
    {
        await using var connection = await _database.OpenConnectionAsync(cancellation);
        await using (var exists = new NpgsqlCommand($"SELECT to_regclass('{HistoryOf(_table)}') IS NOT NULL", connection))
            if (await exists.ExecuteScalarAsync(cancellation) is not true) return 0;
        await using var command = new NpgsqlCommand($"SELECT COALESCE(max(version), 0) FROM {HistoryOf(_table)}", connection);
        return Convert.ToInt32(await command.ExecuteScalarAsync(cancellation));
    }

    /// <summary>Throws <see cref="SchemaVersionException"/> unless the database is at exactly <see cref="Known"/>.</summary>
    public async Task CheckAsync(CancellationToken cancellation)
    {
        int version = await VersionAsync(cancellation);
        if (version < Known)
            throw new SchemaVersionException($"the board's schema is at version {version} and this service needs version {Known}: " +
                $"run `{ServiceCommandLine.Name} migrate` first (or `serve --migrate` on a single machine).");
        if (version > Known)
            throw new SchemaVersionException($"the board's schema is at version {version}, newer than this service knows ({Known}): run the newer service.");
    }

    /// <summary>
    /// Applies each migration not yet recorded, in order, and records it; returns those applied (none when
    /// the schema is up to date). Index steps run outside any transaction, so rows keep arriving meanwhile;
    /// an index a stopped build left invalid is dropped and built again. Two migrations of one board wait for each other.
    /// </summary>
    public async Task<IReadOnlyList<(SchemaMigration Migration, TimeSpan Took)>> MigrateAsync(CancellationToken cancellation)
    {
        await using var connection = await _database.OpenConnectionAsync(cancellation);
        await LockAsync(connection, cancellation);
        try
        {
            await Execute(connection, null, $"CREATE TABLE IF NOT EXISTS {HistoryOf(_table)} (version INT PRIMARY KEY, name TEXT NOT NULL, applied_at TIMESTAMPTZ NOT NULL DEFAULT now())", cancellation);
            int version = await VersionAsync(cancellation);
            if (version > Known)
                throw new SchemaVersionException($"the board's schema is at version {version}, newer than this build knows ({Known}): migrate with the newer build.");
            var applied = new List<(SchemaMigration, TimeSpan)>();
            foreach (var migration in _migrations.Where(m => m.Version > version))
            {
                var clock = Stopwatch.StartNew();
                await ApplyAsync(connection, migration, cancellation);
                applied.Add((migration, clock.Elapsed));
            }
            return applied;
        }
        finally
        {
            await Execute(connection, null, $"SELECT pg_advisory_unlock({MigrationLock}, hashtext('{_table}'))", CancellationToken.None);
        }
    }

    /// <summary>
    /// Waits for the board's migration lock by trying it now and then, never by blocking in a statement: a
    /// session waiting inside one holds a snapshot, which the other migration's concurrent index build would wait for in turn.
    /// </summary>
    private async Task LockAsync(NpgsqlConnection connection, CancellationToken cancellation)
    {
        await using var command = new NpgsqlCommand($"SELECT pg_try_advisory_lock({MigrationLock}, hashtext('{_table}'))", connection);
        while (await command.ExecuteScalarAsync(cancellation) is not true) await Task.Delay(200, cancellation);
    }

    private async Task ApplyAsync(NpgsqlConnection connection, SchemaMigration migration, CancellationToken cancellation)
    {
        foreach (var step in migration.Steps.Where(s => s.OutsideTransaction))
        {
            await DropIfInvalidAsync(connection, step.ConcurrentIndex!, cancellation);
            await Execute(connection, null, step.Sql, cancellation);
        }
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await RecordAsync(connection, migration, cancellation);
                return;
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.LockNotAvailable && attempt < LockAttempts)
            {
                await Task.Delay(LockPause, cancellation);
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.LockNotAvailable)
            {
                throw new SchemaVersionException($"migration {migration.Version} ({migration.Name}) could not lock the board's table in {LockAttempts} tries: " +
                    "a long transaction holds it; run `migrate` again once it has ended.");
            }
        }
    }

    /// <summary>
    /// The migration's statements in one transaction with its record. A change of a table waits for every
    /// query on it to end, and every insert that arrives meanwhile queues behind the change: one long report
    /// would stop the board's writes for as long as it runs. So the change waits for its lock at most
    /// <see cref="LockWait"/>, lets the queue through and tries again.
    /// </summary>
    private async Task RecordAsync(NpgsqlConnection connection, SchemaMigration migration, CancellationToken cancellation)
    {
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        await Execute(connection, transaction, $"SET LOCAL lock_timeout = '{(int)LockWait.TotalMilliseconds}ms'", cancellation);
        foreach (var step in migration.Steps.Where(s => !s.OutsideTransaction)) await Execute(connection, transaction, step.Sql, cancellation);
        await using var record = new NpgsqlCommand($"INSERT INTO {HistoryOf(_table)} (version, name) VALUES (@version, @name)", connection, transaction);
        record.Parameters.AddWithValue("version", migration.Version);
        record.Parameters.AddWithValue("name", migration.Name);
        await record.ExecuteNonQueryAsync(cancellation);
        await transaction.CommitAsync(cancellation);
    }

    /// <summary>A concurrent build that failed or was stopped leaves its index behind, invalid; "IF NOT EXISTS" would keep it so.</summary>
    private static async Task DropIfInvalidAsync(NpgsqlConnection connection, string index, CancellationToken cancellation)
    {
        await using var invalid = new NpgsqlCommand("SELECT EXISTS (SELECT 1 FROM pg_index WHERE indexrelid = to_regclass(@index) AND NOT indisvalid)", connection);
        invalid.Parameters.AddWithValue("index", index);
        if (await invalid.ExecuteScalarAsync(cancellation) is true) await Execute(connection, null, $"DROP INDEX CONCURRENTLY IF EXISTS {index}", cancellation);
    }

    // Indexes on millions of rows take minutes to build: no statement time-out.
    private static async Task Execute(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, CancellationToken cancellation)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction) { CommandTimeout = 0 };
        await command.ExecuteNonQueryAsync(cancellation);
    }
}
