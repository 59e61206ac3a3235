using Microsoft.Data.Sqlite;

namespace Merla.Platform.Storage;

/// <summary>The leaderboard in a SQLite file in the user's data folder.</summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    public const string DefaultFileName = "leaderboard.db";

    private readonly string _connectionString;
    private readonly string _table;
    private readonly Func<DateTime> _utcNow;

    public SqliteLeaderboardStore(string filePath, Func<DateTime>? utcNow = null, string table = LeaderboardSql.DefaultTable)
    {
        FilePath = Path.GetFullPath(filePath);
        _table = LeaderboardSql.CheckTableName(table);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
    }

    public string FilePath { get; }

    public string Description => $"SQLite file {FilePath}";

    public void AddScore(string userId, string userName, long score, long timestamp, string? data)
    {
        LeaderboardSql.CheckNames(userId, userName);
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = LeaderboardSql.Insert(_table);
        LeaderboardSql.AddInsertParameters(command, userId, userName, score, LeaderboardTimestamp.Resolve(timestamp, _utcNow()), data);
        command.ExecuteNonQuery();
    }

    public IReadOnlyList<LeaderboardRow> TopScores(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = LeaderboardSql.Top(_table);
        LeaderboardSql.Add(command, "@count", count);
        using var reader = command.ExecuteReader();
        return LeaderboardSql.ReadRows(reader);
    }

    private SqliteConnection Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var create = connection.CreateCommand();
        create.CommandText = $"CREATE TABLE IF NOT EXISTS {_table} (id INTEGER PRIMARY KEY AUTOINCREMENT, user_id TEXT NOT NULL, username TEXT NOT NULL, score INTEGER NOT NULL, \"timestamp\" INTEGER NOT NULL, data TEXT)";
        create.ExecuteNonQuery();
        return connection;
    }
}
