/*
 * Adds scores to one SQL table and reads the top ones back, leaving the choice of database to a
 * subclass. AddScore and TopScores each ask the subclass's Open for a connection of their own and
 * dispose it before returning, so none is held between calls.
 */
using System.Data.Common;

namespace Merla.Platform.Storage;

/// <summary>What the SQL stores share: one table of records, written and read with parameterised SQL only.</summary>
public abstract class SqlLeaderboardStore : ILeaderboardStore
{
    private readonly Func<DateTime> _utcNow;

    protected SqlLeaderboardStore(string table, Func<DateTime>? utcNow)
    {
        // The name becomes part of the SQL text, where a parameter cannot stand, so it is checked
        // before any statement uses it.
        Table = LeaderboardSql.CheckTableName(table);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public abstract string Description { get; }

    protected string Table { get; }

    public void AddScore(string userId, string userName, long score, long timestamp, string? data)
    {
        LeaderboardSql.CheckNames(userId, userName);
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = LeaderboardSql.Insert(Table);
        LeaderboardSql.AddInsertParameters(command, userId, userName, score, LeaderboardTimestamp.Resolve(timestamp, _utcNow()), data);
        command.ExecuteNonQuery();
    }

    public IReadOnlyList<LeaderboardRow> TopScores(int count)
    {
        // A negative count throws before a connection is opened; zero passes through to the query.
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = LeaderboardSql.Top(Table);
        LeaderboardSql.Add(command, "@count", count);
        using var reader = command.ExecuteReader();
        return LeaderboardSql.ReadRows(reader);
    }

    /// <summary>An open connection to a database whose table exists.</summary>
    protected abstract DbConnection Open();
}
