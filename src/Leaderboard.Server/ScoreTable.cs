using System.Text;
using System.Text.RegularExpressions;
using Npgsql;
using NpgsqlTypes;

namespace Merla.Leaderboards.Server;

/// <summary>
/// The board's PostgreSQL table. A top list reads the first entries of the index on its clock (and on
/// its render size, renderer or preset when it filters by them) instead of sorting the table, and a page
/// further down starts in that index at its cursor; a run's rank comes
/// from the counts of like runs per score (<see cref="RunCounts"/>), not from counting the runs above it.
/// The unique index on run_id makes a repeated record a no-op. Values always travel as parameters; the
/// table name is checked. Writes go to the primary; every read goes through <see cref="BoardDatabases"/>,
/// which sends it to a replica when there is one (a new read of the board belongs there too).
/// </summary>
internal sealed partial class ScoreTable
{
    public const string DefaultName = "leaderboard";

    /// <summary>What <see cref="ReadRecord"/> reads, by name: every query that gives records selects these.</summary>
    private const string Columns = "user_id, username, score, \"timestamp\", data, run_id, client_timestamp, token_issued";

    private const string ClockKey = BoardMigrations.ClockKey;
    private const string Ranked = BoardMigrations.Ranked;
    private const string Order = BoardMigrations.Order;

    private readonly BoardDatabases _databases;
    private readonly string _table;

    /// <summary>The board on one database, every statement on it.</summary>
    public ScoreTable(NpgsqlDataSource database, string table) : this(new BoardDatabases(database), table)
    {
    }

    public ScoreTable(BoardDatabases databases, string table)
    {
        CheckName(table);
        _databases = databases;
        _table = table;
    }

    /// <summary>Table names go into statements as they are: only letters, digits and underscores.</summary>
    public static bool IsName(string table) => Identifier().IsMatch(table);

    public static void CheckName(string table)
    {
        if (!IsName(table)) throw new ArgumentException($"\"{table}\" is not a valid table name (letters, digits and underscores only).", nameof(table));
    }

    /// <summary>True when stored now, false when its run id was stored before.</summary>
    public async Task<InsertOutcome> InsertAsync(ValidatedSubmission submission, CancellationToken cancellation)
    {
        var (record, facts) = (submission.Record, submission.Facts);
        // Without a conflict target: a run id stored before and a token used before both leave the table as it was.
        await using var command = _databases.Primary.CreateCommand(
            $"INSERT INTO {_table} (user_id, username, score, \"timestamp\", data, run_id, mode, renderer, render_size, clock, preset, client_timestamp, token_id, token_issued) " +
            "VALUES (@user_id, @username, @score, @timestamp, @data, @run_id, @mode, @renderer, @render_size, @clock, @preset, @client_timestamp, @token_id, @token_issued) ON CONFLICT DO NOTHING");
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
        AddText(command, "preset", facts.Preset);
        command.Parameters.Add(new NpgsqlParameter("client_timestamp", NpgsqlDbType.Bigint) { Value = (object?)record.ClientTimestamp ?? DBNull.Value });
        AddText(command, "token_id", submission.Token?.Id.ToString());
        command.Parameters.Add(new NpgsqlParameter("token_issued", NpgsqlDbType.Bigint) { Value = (object?)record.TokenIssued ?? DBNull.Value });
        if (await command.ExecuteNonQueryAsync(cancellation) == 1) return InsertOutcome.Stored;
        if (submission.Token is null) return InsertOutcome.StoredBefore;
        await using var stored = _databases.Primary.CreateCommand($"SELECT 1 FROM {_table} WHERE run_id = @run_id");
        AddText(stored, "run_id", record.RunId);
        return await stored.ExecuteScalarAsync(cancellation) is null ? InsertOutcome.TokenUsed : InsertOutcome.StoredBefore;
    }

    /// <summary>
    /// The best window runs of one clock, optionally of one renderer, size and preset (rows from before run
    /// records count as real-clock window runs), starting after <paramref name="after"/>: the keyset of the
    /// last row of the page before, so a page far down the board reads its own rows, not every row above them.
    /// Without <paramref name="records"/> the rows carry no run record (the board shows none of it, and a
    /// record with its frame times is kilobytes).
    /// </summary>
    public Task<IReadOnlyList<BoardRow>> TopAsync(ScoreQuery query, BoardCursor? after, CancellationToken cancellation, bool records = true) =>
        _databases.ReadAsync(source => TopAsync(source, query, after, records, cancellation), cancellation);

    private async Task<IReadOnlyList<BoardRow>> TopAsync(NpgsqlDataSource source, ScoreQuery query, BoardCursor? after, bool records, CancellationToken cancellation)
    {
        await using var command = TopCommand(query, after, records, source);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        var rows = new List<BoardRow>();
        while (await reader.ReadAsync(cancellation))
        {
            var record = ReadRecord(reader);
            rows.Add(new BoardRow(record, new BoardCursor(record.Score, record.Timestamp, Long(reader, "id")), Text(reader, "renderer"), Text(reader, "preset")));
        }
        return rows;
    }

    /// <summary>The statement of <see cref="TopAsync"/>, as it runs (a benchmark shows its plan).</summary>
    internal NpgsqlCommand TopCommand(ScoreQuery query, BoardCursor? after, bool records = true, NpgsqlDataSource? source = null)
    {
        // Only the filters asked for go into the statement, so that its plan is the one index's for them.
        var where = new StringBuilder($"{Ranked} AND {ClockKey} = @clock");
        var command = (source ?? _databases.Primary).CreateCommand();
        AddText(command, "clock", query.Clock);
        Filter(command, where, "render_size", query.Size);
        Filter(command, where, "renderer", query.Renderer);
        Filter(command, where, "preset", query.Preset);
        if (after is { } cursor)
        {
            where.Append($" AND ({Order}) > (@after_score, @after_timestamp, @after_id)");
            command.Parameters.AddWithValue("after_score", -cursor.Score);
            command.Parameters.AddWithValue("after_timestamp", cursor.Timestamp);
            command.Parameters.AddWithValue("after_id", cursor.Id);
        }
        var columns = records ? Columns : Columns.Replace(" data,", " NULL::TEXT AS data,");
        command.CommandText = $"SELECT {columns}, id, renderer, preset FROM {_table} WHERE {where} ORDER BY {Order} LIMIT @count";
        command.Parameters.AddWithValue("count", query.Count);
        return command;
    }

    private static void Filter(NpgsqlCommand command, StringBuilder where, string column, string? value)
    {
        if (value is null) return;
        where.Append($" AND {column} = @{column}");
        AddText(command, column, value);
    }

    /// <summary>
    /// The place among window runs of one render size and clock (1 plus the runs with a higher score) of
    /// each of <paramref name="scores"/>: the runs above the highest of them, then the counts per score
    /// between the lowest and the highest, so a page's places cost one range of the counts, not one sum per row.
    /// </summary>
    public Task<IReadOnlyDictionary<long, long>> PlacesAsync(string size, string clock, IReadOnlySet<long> scores, CancellationToken cancellation) =>
        _databases.ReadAsync(source => PlacesAsync(source, size, clock, scores, cancellation), cancellation);

    private async Task<IReadOnlyDictionary<long, long>> PlacesAsync(NpgsqlDataSource source, string size, string clock, IReadOnlySet<long> scores, CancellationToken cancellation)
    {
        var places = new Dictionary<long, long>();
        if (scores.Count == 0) return places;
        var counts = RunCounts.TableOf(_table);
        await using var command = source.CreateCommand(
            $"SELECT NULL::BIGINT AS score, COALESCE(SUM(runs), 0)::BIGINT AS runs FROM {counts} WHERE render_size = @render_size AND clock = @clock AND score > @high " +
            $"UNION ALL SELECT score, runs FROM {counts} WHERE render_size = @render_size AND clock = @clock AND score BETWEEN @low AND @high");
        AddText(command, "render_size", size);
        AddText(command, "clock", clock);
        command.Parameters.AddWithValue("low", scores.Min());
        command.Parameters.AddWithValue("high", scores.Max());
        long above = 0;
        var runs = new SortedDictionary<long, long>(Comparer<long>.Create((a, b) => b.CompareTo(a)));
        await using (var reader = await command.ExecuteReaderAsync(cancellation))
        {
            while (await reader.ReadAsync(cancellation))
                if (LongOrNull(reader, "score") is { } score) runs[score] = Long(reader, "runs");
                else above = Long(reader, "runs");
        }
        foreach (var (score, count) in runs)
        {
            if (scores.Contains(score)) places[score] = above + 1;
            above += count;
        }
        return places;
    }

    /// <summary>How the scores of window runs of one render size and clock spread, or null when there are none.</summary>
    public Task<ScoreDistribution?> DistributionAsync(string size, string clock, CancellationToken cancellation) =>
        _databases.ReadAsync(source => DistributionAsync(source, size, clock, cancellation), cancellation);

    private async Task<ScoreDistribution?> DistributionAsync(NpgsqlDataSource source, string size, string clock, CancellationToken cancellation)
    {
        // One row per distinct score: a few thousand at most, however many runs there are.
        await using var command = source.CreateCommand($"SELECT score, runs FROM {RunCounts.TableOf(_table)} WHERE render_size = @render_size AND clock = @clock AND runs > 0");
        AddText(command, "render_size", size);
        AddText(command, "clock", clock);
        var counts = new List<(long, long)>();
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation)) counts.Add((Long(reader, "score"), Long(reader, "runs")));
        return ScoreDistribution.Of(size, clock, counts);
    }

    /// <summary>Every kind of window run the board has (clock, render size, renderer, preset) with its runs.</summary>
    public Task<BoardKinds> KindsAsync(CancellationToken cancellation) =>
        _databases.ReadAsync(source => KindsAsync(source, cancellation), cancellation);

    private async Task<BoardKinds> KindsAsync(NpgsqlDataSource source, CancellationToken cancellation)
    {
        await using var command = source.CreateCommand($"SELECT clock, render_size, renderer, preset, runs FROM {RunKinds.TableOf(_table)} WHERE runs > 0");
        var kinds = new List<KindCount>();
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation))
            kinds.Add(new KindCount(Text(reader, "clock")!, Text(reader, "render_size")!, Text(reader, "renderer")!, Text(reader, "preset")!, Long(reader, "runs")));
        return new BoardKinds(kinds);
    }

    /// <summary>The stored run with its place among window runs of its render size and clock, or null when no such run id is stored.</summary>
    public Task<RunStanding?> StandingAsync(string runId, CancellationToken cancellation) =>
        _databases.ReadOwnWriteAsync(source => StandingAsync(source, runId, cancellation), cancellation);

    private async Task<RunStanding?> StandingAsync(NpgsqlDataSource source, string runId, CancellationToken cancellation)
    {
        await using var command = StandingCommand(runId, source);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        if (!await reader.ReadAsync(cancellation)) return null;
        return RunStanding.Of(ReadRecord(reader), Text(reader, "render_size"), Text(reader, "clock_key")!,
            Long(reader, "higher"), Long(reader, "lower"), Long(reader, "runs"));
    }

    /// <summary>The stored run, or null when no such run id is stored.</summary>
    public Task<LeaderboardRecord?> RecordAsync(string runId, CancellationToken cancellation) =>
        _databases.ReadOwnWriteAsync(source => RecordAsync(source, runId, cancellation), cancellation);

    private async Task<LeaderboardRecord?> RecordAsync(NpgsqlDataSource source, string runId, CancellationToken cancellation)
    {
        await using var command = source.CreateCommand($"SELECT {Columns} FROM {_table} WHERE run_id = @run_id");
        AddText(command, "run_id", runId);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await reader.ReadAsync(cancellation) ? ReadRecord(reader) : null;
    }

    /// <summary>The statement of <see cref="StandingAsync"/>, as it runs.</summary>
    internal NpgsqlCommand StandingCommand(string runId, NpgsqlDataSource? source = null)
    {
        var command = (source ?? _databases.Primary).CreateCommand(
            $"SELECT {Columns}, r.render_size, {ClockKey} AS clock_key, c.higher, c.lower, c.runs FROM {_table} r " +
            $"CROSS JOIN LATERAL ({RunCounts.Standing(_table, "r.render_size", "COALESCE(r.clock, 'real')", "r.score")}) c " +
            $"WHERE r.run_id = @run_id");
        AddText(command, "run_id", runId);
        return command;
    }

    /// <summary>Drops the table with its counts and their triggers (tests and benchmarks clean up with it).</summary>
    public async Task DropAsync(CancellationToken cancellation = default)
    {
        await using var command = _databases.Primary.CreateCommand($"DROP TABLE IF EXISTS {_table}, {BoardSchema.HistoryOf(_table)}; {RunCounts.Drop(_table)} {RunKinds.Drop(_table)}");
        await command.ExecuteNonQueryAsync(cancellation);
    }

    /// <summary>A record from the columns of <see cref="Columns"/>, read by name so a statement may order its columns as it likes.</summary>
    private static LeaderboardRecord ReadRecord(NpgsqlDataReader reader) =>
        new(Text(reader, "user_id")!, Text(reader, "username")!, Long(reader, "score"), Long(reader, "timestamp"), Text(reader, "data"))
        {
            RunId = Text(reader, "run_id"),
            ClientTimestamp = LongOrNull(reader, "client_timestamp"),
            TokenIssued = LongOrNull(reader, "token_issued"),
        };

    private static string? Text(NpgsqlDataReader reader, string column) =>
        reader.GetOrdinal(column) is var at && reader.IsDBNull(at) ? null : reader.GetString(at);

    private static long Long(NpgsqlDataReader reader, string column) => reader.GetInt64(reader.GetOrdinal(column));

    private static long? LongOrNull(NpgsqlDataReader reader, string column) =>
        reader.GetOrdinal(column) is var at && reader.IsDBNull(at) ? null : reader.GetInt64(at);

    /// <summary>Typed as text even when null, so "@x IS NULL" has a type.</summary>
    private static void AddText(NpgsqlCommand command, string name, string? value) =>
        command.Parameters.Add(new NpgsqlParameter(name, NpgsqlDbType.Text) { Value = (object?)value ?? DBNull.Value });

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]{0,40}$")]
    private static partial Regex Identifier();
}
