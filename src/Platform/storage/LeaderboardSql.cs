/*
 * Builds the insert and top-scores statements, binds their parameters and turns result rows into
 * ranked records. The table name is spliced into the SQL text, so it has to pass CheckTableName
 * before Insert or Top receives it. ReadRows reads columns by position, so its ordinals and the
 * column list in Top must change together.
 */
using System.Data.Common;
using System.Text.RegularExpressions;

namespace Merla.Platform.Storage;

/// <summary>The SQL both database stores share. Values always travel as parameters.</summary>
internal static partial class LeaderboardSql
{
    public const string DefaultTable = "leaderboard";

    /// <summary>A table name goes into the SQL text, so only plain identifiers are allowed.</summary>
    public static string CheckTableName(string table) => TableName().IsMatch(table) ? table
        : throw new ArgumentException($"\"{table}\" is not a valid leaderboard table name (letters, digits and underscores only).", nameof(table));

    public static string Insert(string table) =>
        $"INSERT INTO {table} (user_id, username, score, \"timestamp\", data) VALUES (@user_id, @username, @score, @timestamp, @data)";

    /// <summary>
    /// Ties go to the earlier timestamp, then the lower id: of two scores of 90 stamped 5 and 3,
    /// the one stamped 3 comes first.
    /// </summary>
    public static string Top(string table) =>
        $"SELECT user_id, username, score, \"timestamp\", data FROM {table} ORDER BY score DESC, \"timestamp\" ASC, id ASC LIMIT @count";

    public static void AddInsertParameters(DbCommand command, string userId, string userName, long score, long timestamp, string? data)
    {
        Add(command, "@user_id", userId);
        Add(command, "@username", userName);
        Add(command, "@score", score);
        Add(command, "@timestamp", timestamp);
        // ADO.NET writes SQL NULL from DBNull.Value; ReadRows turns it back into null.
        Add(command, "@data", (object?)data ?? DBNull.Value);
    }

    public static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }

    public static IReadOnlyList<LeaderboardRow> ReadRows(DbDataReader reader)
    {
        var rows = new List<LeaderboardRow>();
        // Rank is the number of rows read so far plus one, so it relies on the query's order, and
        // equal scores get different ranks.
        while (reader.Read())
            rows.Add(new LeaderboardRow(rows.Count + 1, new LeaderboardRecord(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3), reader.IsDBNull(4) ? null : reader.GetString(4))));
        return rows;
    }

    public static void CheckNames(string userId, string userName)
    {
        ArgumentNullException.ThrowIfNull(userId);
        ArgumentNullException.ThrowIfNull(userName);
    }

    /// <summary>
    /// One letter or underscore, then up to 62 more characters; "2024_scores" fails on its leading
    /// digit.
    /// </summary>
    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]{0,62}$")]
    private static partial Regex TableName();
}
