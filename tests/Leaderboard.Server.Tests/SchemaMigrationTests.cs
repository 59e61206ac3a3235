/*
 * Runs the board's migrations against real PostgreSQL tables and checks the history they record,
 * the indexes they leave and how they behave beside other work. Most tests take a Board, a
 * randomly named table with its own schema object that starts unmigrated and is dropped at the
 * end; the command line test starts a whole database instead. Older, newer or half-finished
 * schemas are made by migrating fully and then editing the history or the catalogue with SQL. The
 * two concurrency tests hold a transaction open on a second connection, start a migration without
 * awaiting it, store runs meanwhile, and must end that transaction before they await the
 * migration.
 */
using System.Diagnostics;
using Merla.Leaderboards.Tests;
using Npgsql;
using Xunit.Abstractions;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>
/// The board's numbered migrations: each runs once and is recorded, a second `migrate` changes nothing,
/// the service refuses a schema it was not built for, and an index is built while runs keep arriving.
/// </summary>
public sealed class SchemaMigrationTests(ITestOutputHelper output)
{
    [PostgresFact]
    public async Task Migrating_twice_applies_each_migration_once_and_the_second_time_rebuilds_nothing()
    {
        await using var board = await Board.CreateAsync();

        var first = await board.Schema.MigrateAsync(CancellationToken.None);
        // Taken between the two migrations, so that the last assertion compares the object ids
        // before and after the second one.
        var indexes = await board.IndexIdsAsync();
        var second = await board.Schema.MigrateAsync(CancellationToken.None);

        // Versions must run from 1 to Known without a gap and be applied in that order, since the
        // sequences are compared element by element.
        Assert.Equal(Enumerable.Range(1, board.Schema.Known), first.Select(m => m.Migration.Version));
        Assert.Empty(second);
        Assert.Equal(board.Schema.Known, await board.Schema.VersionAsync(CancellationToken.None));
        Assert.Equal(board.Schema.Known, await ServiceFixture.Scalar($"SELECT count(*) FROM {BoardSchema.HistoryOf(board.Table)}"));
        // Equal names are not enough here: an index dropped and made again would keep its name but
        // get a new id.
        Assert.Equal(indexes, await board.IndexIdsAsync());
    }

    [PostgresFact]
    public async Task Two_migrations_of_one_board_at_once_apply_each_step_once()
    {
        await using var board = await Board.CreateAsync();

        // Uses a second BoardSchema so that the two share no state in memory and must coordinate
        // through the database, as two processes would.
        var both = await Task.WhenAll(board.Schema.MigrateAsync(CancellationToken.None), new BoardSchema(board.Database, board.Table).MigrateAsync(CancellationToken.None));

        // How the steps are split between the two is left open: one may apply them all and the
        // other none. Only the sum is fixed, so a step applied twice would show.
        Assert.Equal(board.Schema.Known, both.Sum(applied => applied.Count));
        Assert.Equal(board.Schema.Known, await ServiceFixture.Scalar($"SELECT count(*) FROM {BoardSchema.HistoryOf(board.Table)}"));
    }

    /// <summary>
    /// The offset is the distance from the version the service knows, except that 0 stands for a
    /// board that was never migrated at all. Expected texts are fragments, because the numbers
    /// change with each new migration.
    /// </summary>
    [PostgresTheory]
    [InlineData(0, "at version 0 and this service needs version")]
    [InlineData(-1, "needs version")]
    [InlineData(1, "newer than this service knows")]
    public async Task The_service_refuses_to_start_on_a_schema_older_or_newer_than_its_own(int offset, string message)
    {
        await using var board = await Board.CreateAsync();
        if (offset != 0) await board.Schema.MigrateAsync(CancellationToken.None);
        // Only the history row goes and the tables stay as they are, so the service must be
        // judging by the recorded version.
        if (offset < 0) await ServiceFixture.Scalar($"DELETE FROM {BoardSchema.HistoryOf(board.Table)} WHERE version = {board.Schema.Known}; SELECT 0");
        if (offset > 0) await ServiceFixture.Scalar($"INSERT INTO {BoardSchema.HistoryOf(board.Table)} (version, name) VALUES ({board.Schema.Known + 1}, 'from a newer build'); SELECT 0");
        // Port 0 lets the system pick a free one, so a test run does not collide with another
        // service.
        var app = LeaderboardServer.Build(new LeaderboardServerOptions { ConnectionString = TestDatabase.ConnectionString, Urls = "http://127.0.0.1:0", Table = board.Table });
        try
        {
            var refused = await Assert.ThrowsAsync<SchemaVersionException>(() => LeaderboardServer.StartAsync(app));
            Assert.Contains(message, refused.Message);
            // The refusal ends up as a line on the console, so it must not break over several.
            Assert.DoesNotContain('\n', refused.Message);
        }
        finally
        {
            await app.DisposeAsync();
        }
    }

    [PostgresFact]
    public async Task Migrate_on_the_command_line_says_what_it_applied_then_nothing_and_serve_refuses_an_older_schema_in_one_line()
    {
        // The command line gets no table name here and works on the default one, so this test
        // needs a database to itself.
        using var database = ThrowawayPostgres.Start()!;
        var passwordFile = Path.GetTempFileName();
        File.WriteAllText(passwordFile, ThrowawayPostgres.Password);
        try
        {
            // The password is taken out of the connection string and handed over in the file, so
            // success also shows that the file is read.
            var connection = new NpgsqlConnectionStringBuilder(database.ConnectionString) { Password = null }.ConnectionString;
            // Gives back the exit code, the standard output and the error output, in that order.
            // New writers for each call keep the output of one command out of the next.
            string[] Run(params string[] args)
            {
                var (output, error) = (new StringWriter(), new StringWriter());
                int code = new ServiceCommandLine(output, error).Invoke([.. args, "--database", connection, "--password-file", passwordFile]);
                return [code.ToString(), output.ToString().TrimEnd(), error.ToString().TrimEnd()];
            }

            var first = Run("migrate");
            var second = Run("migrate");
            // Leaves only migration 1 in the history, which makes the schema look old to the serve
            // command below.
            await using (var data = NpgsqlDataSource.Create(database.ConnectionString))
            await using (var command = data.CreateCommand($"DELETE FROM {BoardSchema.HistoryOf(ScoreTable.DefaultName)} WHERE version > 1"))
                await command.ExecuteNonQueryAsync();
            // Runs in the foreground of the test, which goes on only because the start is refused
            // and Invoke returns.
            var refused = Run("serve", "--urls", "http://127.0.0.1:0");

            Assert.Equal("0", first[0]);
            Assert.Contains("migration 1 (the board's table): applied in", first[1]);
            // Read from the list of migrations, so that adding one does not break the texts
            // expected here.
            var latest = BoardMigrations.Of(ScoreTable.DefaultName)[^1].Version;
            Assert.EndsWith($"the board's schema is now at version {latest}", first[1]);
            Assert.Equal(["0", $"the board's schema is at version {latest}: nothing to do", ""], second);
            Assert.Equal("1", refused[0]);
            // Single fails if the error output has more than one line, such as a stack trace after
            // the message.
            Assert.Equal($"merla-leaderboard serve: cannot start: the board's schema is at version 1 and this service needs version {latest}: " +
                "run `merla-leaderboard migrate` first (or `serve --migrate` on a single machine).", Assert.Single(refused[2].Split('\n')));
        }
        finally
        {
            File.Delete(passwordFile);
        }
    }

    [PostgresFact]
    public async Task An_index_a_stopped_build_left_invalid_is_built_again()
    {
        await using var board = await Board.CreateAsync();
        await board.Schema.MigrateAsync(CancellationToken.None);
        var index = board.Table + "_board_size";
        // What a concurrent build that was cancelled leaves: the index in the catalogue, marked invalid.
        await ServiceFixture.Scalar($"UPDATE pg_index SET indisvalid = false WHERE indexrelid = '{index}'::regclass; " +
            $"DELETE FROM {BoardSchema.HistoryOf(board.Table)} WHERE version >= 3; SELECT 0");

        await board.Schema.MigrateAsync(CancellationToken.None);

        // Counts the index only when it is valid, so one left as it was gives 0.
        Assert.Equal(1, await ServiceFixture.Scalar($"SELECT count(*) FROM pg_index WHERE indexrelid = '{index}'::regclass AND indisvalid"));
    }

    /// <summary>
    /// A migration that adds an index to a board of 200,000 runs while one client keeps posting: the build
    /// is held before it can finish by an older snapshot (as a long report would hold it), so the posts
    /// provably run while the index is being made, and each is stored and kept in the new index.
    /// </summary>
    [PostgresFact]
    public async Task A_new_index_is_built_while_runs_keep_being_stored()
    {
        await using var board = await Board.CreateAsync();
        await board.Schema.MigrateAsync(CancellationToken.None);
        // Filled by one statement on the server, since 200,000 posts would take far too long.
        // Scores repeat every 5000 rows.
        await ServiceFixture.Scalar(
            $"INSERT INTO {board.Table} (user_id, username, score, \"timestamp\", run_id, mode, renderer, render_size, clock, preset) " +
            "SELECT 'u', 'u', i % 5000, i, gen_random_uuid()::text, 'window', 'Renderer', '1280x720', 'real', 'Ultra' FROM generate_series(1, 200000) i; SELECT 0");
        var index = board.Table + "_by_user";
        // Version 99 is appended to the known migrations. Those are already applied, so it is the
        // single step left to run.
        var migrations = BoardMigrations.Of(board.Table).Append(new SchemaMigration(99, "an index by player", [MigrationStep.Index(index, $"ON {board.Table} (user_id, score)")])).ToArray();

        await using var old = new NpgsqlConnection(TestDatabase.ConnectionString);
        await old.OpenAsync();
        // Under repeatable read the transaction keeps one snapshot until it ends. A concurrent
        // index build has to wait for older snapshots before it finishes, which is what holds it
        // open here.
        await using var snapshot = await old.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead);
        // PostgreSQL takes the snapshot at the first query, not at BEGIN, so without this read
        // there would be nothing for the build to wait for.
        await using (var read = new NpgsqlCommand($"SELECT count(*) FROM {board.Table}", old, snapshot)) await read.ExecuteScalarAsync();

        // Started but not awaited: the build cannot end before the snapshot does, so awaiting here
        // would hang the test.
        var build = new BoardSchema(board.Database, board.Table, migrations).MigrateAsync(CancellationToken.None);
        var table = new ScoreTable(board.Database, board.Table);
        var validator = new SubmissionValidator(TimeProvider.System, RunTokens.Ephemeral());
        var longest = TimeSpan.Zero;
        // The two counts differ because inserts made before the build shows up are stored too. The
        // final row count needs them all, while the loop waits for those that overlapped the
        // build.
        int stored = 0, storedDuringBuild = 0;
        while (storedDuringBuild < 50)
        {
            // Keeps the loop from running on after a build that failed or ended early, when no
            // further insert could count.
            Assert.False(build.IsCompleted, "the build ended though an older snapshot was open");
            var clock = Stopwatch.StartNew();
            Assert.Equal(InsertOutcome.Stored, await table.InsertAsync(Valid(validator), CancellationToken.None));
            clock.Stop();
            stored++;
            // Asked after the insert has returned, so a build still in progress now shows that it
            // had not finished during the insert. The longest time covers only the inserts counted
            // this way.
            if (await BuildingAsync(index)) (storedDuringBuild, longest) = (storedDuringBuild + 1, clock.Elapsed > longest ? clock.Elapsed : longest);
        }
        // Lets the build go on to its end, so it has to come before the await below.
        await snapshot.CommitAsync();
        var applied = await build;

        output.WriteLine($"{storedDuringBuild} runs stored while the index was being built; the longest insert took {longest.TotalMilliseconds:0.0} ms");
        Assert.Equal(99, Assert.Single(applied).Migration.Version);
        // The seeded rows plus every insert of the loop: 200,000 and at least 50 more.
        Assert.Equal(200_000 + stored, await ServiceFixture.Scalar($"SELECT count(*) FROM {board.Table} WHERE user_id IS NOT NULL"));
        Assert.Equal(1, await ServiceFixture.Scalar($"SELECT count(*) FROM pg_index WHERE indexrelid = '{index}'::regclass AND indisvalid"));
    }

    /// <summary>
    /// A change of the table (a new column) must wait for a long reader to end; inserts arriving meanwhile
    /// would queue behind it for as long as the reader runs. The migration gives its place in the queue up
    /// after a short wait, so a run posted then is stored while the reader still runs, and the change goes
    /// through once the reader has ended.
    /// </summary>
    [PostgresFact]
    public async Task A_change_of_the_table_waiting_behind_a_long_reader_lets_runs_be_stored_meanwhile()
    {
        await using var board = await Board.CreateAsync();
        await board.Schema.MigrateAsync(CancellationToken.None);
        var withColumn = BoardMigrations.Of(board.Table)
            .Append(new SchemaMigration(99, "a column", [new($"ALTER TABLE {board.Table} ADD COLUMN IF NOT EXISTS note TEXT")])).ToArray();
        await using var reader = new NpgsqlConnection(TestDatabase.ConnectionString);
        await reader.OpenAsync();
        // Holds its lock on the table until the commit further down, because PostgreSQL keeps a
        // lock taken by a read until the transaction ends.
        var report = await reader.BeginTransactionAsync();
        await using (var read = new NpgsqlCommand($"SELECT count(*) FROM {board.Table}", reader, report)) await read.ExecuteScalarAsync();

        var migration = new BoardSchema(board.Database, board.Table, withColumn).MigrateAsync(CancellationToken.None);
        var waited = Stopwatch.StartNew();
        // Waits until the migration is seen queuing for its exclusive lock. An insert sent earlier
        // could slip in ahead of it and prove nothing.
        while (await ServiceFixture.Scalar($"SELECT count(*) FROM pg_locks WHERE relation = '{board.Table}'::regclass AND mode = 'AccessExclusiveLock' AND NOT granted") == 0)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "the migration never waited for the table");
            await Task.Delay(20);
        }
        // An insert's lock gets along with the reader's but not with the exclusive one waiting
        // ahead of it, so it can go through only once the migration stops waiting.
        var insert = new ScoreTable(board.Database, board.Table).InsertAsync(Valid(new SubmissionValidator(TimeProvider.System, RunTokens.Ephemeral())), CancellationToken.None);
        // The delay bounds the wait: if the insert stays stuck, the test goes on to release the
        // reader and fails below instead of hanging.
        var first = await Task.WhenAny(insert, Task.Delay(TimeSpan.FromSeconds(60)));
        // Noted before the reader ends, because from then on the migration may finish at any
        // moment.
        bool migratedBeforeReaderEnded = migration.IsCompleted;
        await report.CommitAsync();
        var applied = await migration;

        // The insert, not the delay, was the first to finish, and the reader was still open at
        // that time.
        Assert.Same(insert, first);
        Assert.Equal(InsertOutcome.Stored, await insert);
        Assert.False(migratedBeforeReaderEnded);
        Assert.Equal(99, Assert.Single(applied).Migration.Version);
    }

    /// <summary>
    /// Takes a new run through the same steps as a posted body, JSON, reading and validation,
    /// because InsertAsync accepts only a validated submission. The timestamp is the present,
    /// matching the system clock the validators here are given. A refused run throws with its
    /// errors listed, so a broken helper is not mistaken for a failed insert.
    /// </summary>
    private static ValidatedSubmission Valid(SubmissionValidator validator)
    {
        var record = TestRuns.Record(TestRuns.Run(), timestamp: Merla.Contracts.LeaderboardTimestamp.FromUtc(DateTime.UtcNow));
        var errors = new Dictionary<string, string[]>();
        var submission = ScoreSubmission.Read(System.Text.Json.JsonSerializer.SerializeToElement(ServiceFixture.Body(record)), errors)!;
        return validator.Validate(submission, errors) ?? throw new InvalidOperationException(string.Join("; ", errors.Select(e => $"{e.Key}: {string.Join(", ", e.Value)}")));
    }

    /// <summary>
    /// PostgreSQL lists an index in this view only while it is being built. to_regclass gives null
    /// for a name that does not exist yet, so asking too early answers false, where a cast to
    /// regclass would raise an error.
    /// </summary>
    private static async Task<bool> BuildingAsync(string index) =>
        await ServiceFixture.Scalar($"SELECT count(*) FROM pg_stat_progress_create_index WHERE index_relid = to_regclass('{index}')") == 1;

    /// <summary>A board's name and schema on the tests' database, dropped afterwards.</summary>
    private sealed class Board : IAsyncDisposable
    {
        private Board(string table)
        {
            Table = table;
            Database = NpgsqlDataSource.Create(TestDatabase.ConnectionString);
            Schema = new BoardSchema(Database, table);
        }

        public string Table { get; }

        /// <summary>
        /// Owned by the board and shared by its schema object and the tests' own commands. It must
        /// stay open until the table is dropped.
        /// </summary>
        public NpgsqlDataSource Database { get; }

        public BoardSchema Schema { get; }

        /// <summary>
        /// Only picks a name and does not touch the database, so the board stays at version 0 until
        /// a test migrates it. Twelve random hex digits keep boards apart on the shared database.
        /// </summary>
        public static Task<Board> CreateAsync() => Task.FromResult(new Board("schema_test_" + Guid.NewGuid().ToString("N")[..12]));

        /// <summary>The board's indexes by name with their object ids: a rebuilt index has a new id.</summary>
        public async Task<Dictionary<string, long>> IndexIdsAsync()
        {
            var ids = new Dictionary<string, long>();
            // Yields no rows if the table does not exist, since to_regclass is then null.
            await using var command = Database.CreateCommand("SELECT indexrelid::regclass::text, indexrelid::bigint FROM pg_index WHERE indrelid = to_regclass(@table)");
            command.Parameters.AddWithValue("table", Table);
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync()) ids[reader.GetString(0)] = reader.GetInt64(1);
            return ids;
        }

        public async ValueTask DisposeAsync()
        {
            // The table goes first, as dropping it needs the data source that is disposed next.
            await new ScoreTable(Database, Table).DropAsync();
            await Database.DisposeAsync();
        }
    }
}
