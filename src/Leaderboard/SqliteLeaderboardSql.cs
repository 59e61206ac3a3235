using Microsoft.Data.Sqlite;

namespace Merla.Leaderboards;

/// <summary>The local board's table and its statements. Values always travel as parameters.</summary>
internal static class SqliteLeaderboardSql
{
    /// <summary>Columns later versions added, with their types; a board made before them gains them, rows kept.</summary>
    private static readonly (string Name, string Type)[] AddedColumns =
        [("run_id", "TEXT"), ("mode", "TEXT"), ("renderer", "TEXT"), ("render_size", "TEXT"), ("clock", "TEXT")];

    private const string Create =
        "CREATE TABLE IF NOT EXISTS leaderboard (id INTEGER PRIMARY KEY AUTOINCREMENT, user_id TEXT NOT NULL, username TEXT NOT NULL, " +
        "score INTEGER NOT NULL, \"timestamp\" INTEGER NOT NULL, data TEXT)";

    private const string Indexes =
        "CREATE UNIQUE INDEX IF NOT EXISTS leaderboard_run_id ON leaderboard (run_id); " +
        "CREATE INDEX IF NOT EXISTS leaderboard_rank ON leaderboard (score DESC, \"timestamp\", id)";

    private const string Columns = "user_id, username, score, \"timestamp\", data, run_id";

    public const string Insert =
        "INSERT INTO leaderboard (user_id, username, score, \"timestamp\", data, run_id, mode, renderer, render_size, clock) " +
        "VALUES (@user_id, @username, @score, @timestamp, @data, @run_id, @mode, @renderer, @render_size, @clock) ON CONFLICT (run_id) DO NOTHING";

    /// <summary>
    /// Window runs of one clock. A row from before run records has no mode: it counts as a window run on
    /// the real clock unless its score is one no window run can reach (@highest_window_score), and is
    /// ranked only among the rows whose size is not recorded (@unrecorded_size).
    /// </summary>
    public const string Top =
        $"SELECT {Columns} FROM leaderboard " +
        "WHERE COALESCE(mode, CASE WHEN score > @highest_window_score THEN 'headless' ELSE 'window' END) <> 'headless' " +
        "AND COALESCE(clock, 'real') = @clock AND (@renderer IS NULL OR renderer = @renderer) " +
        "AND CASE WHEN @unrecorded_size THEN render_size IS NULL ELSE (@render_size IS NULL OR render_size = @render_size) END " +
        "ORDER BY score DESC, \"timestamp\" ASC, id ASC LIMIT @count";

    public const string History = $"SELECT {Columns} FROM leaderboard ORDER BY \"timestamp\" DESC, id DESC LIMIT @count";

    /// <summary>Makes or updates the table in one immediate transaction, so two processes never add a column twice.</summary>
    public static void Migrate(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        Execute(connection, Create);
        var present = ColumnNames(connection);
        foreach (var (name, type) in AddedColumns)
            if (!present.Contains(name)) Execute(connection, $"ALTER TABLE leaderboard ADD COLUMN {name} {type}");
        Execute(connection, Indexes);
        transaction.Commit();
    }

    private static HashSet<string> ColumnNames(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('leaderboard')";
        using var reader = command.ExecuteReader();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        while (reader.Read()) names.Add(reader.GetString(0));
        return names;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
