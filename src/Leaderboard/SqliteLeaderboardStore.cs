using Merla.Files;
using Microsoft.Data.Sqlite;

namespace Merla.Leaderboards;

/// <summary>
/// The local leaderboard: a SQLite file in the user's data folder. It also holds this machine's history,
/// since every completed window run is recorded here. A file that is not a database is moved aside and
/// a new board is made, so one damaged file does not break the board for good.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    public const string DefaultFileName = "leaderboard.db";

    private const int NotADatabase = 26;
    private const int Corrupt = 11;
    private const int CannotOpen = 14;

    private readonly string _connectionString;
    private readonly TimeProvider _time;
    private readonly ILogger? _log;
    private readonly Lock _gate = new();
    private volatile bool _ready;

    public SqliteLeaderboardStore(string filePath, TimeProvider? time = null, ILogger? log = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _time = time ?? TimeProvider.System;
        _log = log;
        _connectionString = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
    }

    public string FilePath { get; }

    public string Description => "sqlite";

    public Task<bool> AddAsync(LeaderboardRecord record, CancellationToken cancellation = default) => Task.FromResult(Add(record));

    public Task<IReadOnlyList<LeaderboardRow>> TopScoresAsync(ScoreQuery query, CancellationToken cancellation = default) => Task.FromResult(TopScores(query));

    /// <summary>Stores one record: true when stored now, false when its run id was already here.</summary>
    public bool Add(LeaderboardRecord record)
    {
        ArgumentNullException.ThrowIfNull(record.UserId);
        ArgumentNullException.ThrowIfNull(record.UserName);
        var facts = RunFacts.Of(record.Data);
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = SqliteLeaderboardSql.Insert;
        command.Parameters.AddWithValue("@user_id", record.UserId);
        command.Parameters.AddWithValue("@username", record.UserName);
        command.Parameters.AddWithValue("@score", record.Score);
        command.Parameters.AddWithValue("@timestamp", LeaderboardTimestamp.Resolve(record.Timestamp, _time.GetUtcNow().UtcDateTime));
        command.Parameters.AddWithValue("@data", (object?)record.Data ?? DBNull.Value);
        command.Parameters.AddWithValue("@run_id", (object?)record.RunId ?? DBNull.Value);
        command.Parameters.AddWithValue("@mode", (object?)facts.Mode ?? DBNull.Value);
        command.Parameters.AddWithValue("@renderer", (object?)facts.Renderer ?? DBNull.Value);
        command.Parameters.AddWithValue("@render_size", (object?)facts.Size ?? DBNull.Value);
        command.Parameters.AddWithValue("@clock", (object?)facts.Clock ?? DBNull.Value);
        return command.ExecuteNonQuery() == 1;
    }

    public IReadOnlyList<LeaderboardRow> TopScores(ScoreQuery query)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(query.Count);
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = SqliteLeaderboardSql.Top;
        command.Parameters.AddWithValue("@count", query.Count);
        command.Parameters.AddWithValue("@clock", query.Clock);
        command.Parameters.AddWithValue("@renderer", (object?)query.Renderer ?? DBNull.Value);
        command.Parameters.AddWithValue("@render_size", (object?)query.Size ?? DBNull.Value);
        command.Parameters.AddWithValue("@unrecorded_size", query.AsksForUnrecordedSize);
        command.Parameters.AddWithValue("@highest_window_score", WindowScoreLimit.Highest);
        var records = ReadRecords(command);
        return records.Select((record, i) => new LeaderboardRow(i + 1, record)).ToList();
    }

    /// <summary>The newest <paramref name="count"/> records, newest first.</summary>
    public IReadOnlyList<LeaderboardRecord> History(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = SqliteLeaderboardSql.History;
        command.Parameters.AddWithValue("@count", count);
        return ReadRecords(command);
    }

    private static List<LeaderboardRecord> ReadRecords(SqliteCommand command)
    {
        using var reader = command.ExecuteReader();
        var records = new List<LeaderboardRecord>();
        while (reader.Read())
            records.Add(new LeaderboardRecord(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3),
                reader.IsDBNull(4) ? null : reader.GetString(4)) { RunId = reader.IsDBNull(5) ? null : reader.GetString(5) });
        return records;
    }

    /// <summary>An open connection to a board whose table has today's columns.</summary>
    private SqliteConnection Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        if (_ready) return Connect();
        lock (_gate)
        {
            try
            {
                return Prepare();
            }
            catch (SqliteException e) when (IsDamage(e))
            {
                // A second look first: another process may have just put a new board in its place.
                try
                {
                    return Prepare();
                }
                catch (SqliteException again) when (IsDamage(again))
                {
                    var aside = KeptAside.Move(FilePath, _time.GetUtcNow().UtcDateTime);
                    _log?.Warning($"Leaderboard: {Path.GetFileName(FilePath)} is not a leaderboard database ({e.Message}); it is kept as {Path.GetFileName(aside)} and a new board is made.");
                    return Prepare();
                }
            }
        }
    }

    // A folder in the board's place cannot be opened at all (it would fail the same way at every open):
    // it is kept aside like a damaged file.
    private bool IsDamage(SqliteException e) =>
        e.SqliteErrorCode is NotADatabase or Corrupt || (e.SqliteErrorCode == CannotOpen && Directory.Exists(FilePath));

    private SqliteConnection Prepare()
    {
        var connection = Connect();
        try
        {
            SqliteLeaderboardSql.Migrate(connection);
            _ready = true;
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private SqliteConnection Connect()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }
}
