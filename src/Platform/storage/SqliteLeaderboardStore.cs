/*
 * Supplies the SQLite connections that the base class reads and writes through. The constructor
 * only works out the path and connection string; each Open then creates the folder, file and table
 * where they are missing, so first use needs no setup step.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Merla.Platform.Storage;

/// <summary>The leaderboard in a SQLite file in the user's data folder.</summary>
public sealed class SqliteLeaderboardStore : SqlLeaderboardStore
{
    public const string DefaultFileName = "leaderboard.db";

    private readonly string _connectionString;

    public SqliteLeaderboardStore(string filePath, Func<DateTime>? utcNow = null, string table = LeaderboardSql.DefaultTable)
        : base(table, utcNow)
    {
        FilePath = Path.GetFullPath(filePath);
        // Without pooling, disposing a connection closes the file instead of keeping its handle
        // open for reuse.
        _connectionString = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
    }

    public string FilePath { get; }

    public override string Description => $"SQLite file {FilePath}";

    protected override DbConnection Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var create = connection.CreateCommand();
        create.CommandText = $"CREATE TABLE IF NOT EXISTS {Table} (id INTEGER PRIMARY KEY AUTOINCREMENT, user_id TEXT NOT NULL, username TEXT NOT NULL, score INTEGER NOT NULL, \"timestamp\" INTEGER NOT NULL, data TEXT)";
        create.ExecuteNonQuery();
        // The caller owns the open connection and must dispose it; only the command is disposed
        // here.
        return connection;
    }
}
