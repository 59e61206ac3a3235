/*
 * Runs the shared store checks against an SQLite file and adds checks of the file itself, the
 * timestamp rule and the table name. Each test has its own temporary folder, so it starts without
 * a database, and Dispose removes the folder afterwards. Store makes a new instance on the same
 * path at each call, which lets a test show that rows belong to the file and not to the object.
 */
using Merla.Platform.Storage;
using Merla.Platform.Tests.Device;
using Microsoft.Data.Sqlite;

namespace Merla.Platform.Tests.Storage;

public sealed class SqliteLeaderboardStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Nothing here creates the data subfolder, so the store has to do it before it can open the
    /// file.
    /// </summary>
    private string FilePath => Path.Combine(_folder.Path, "data", SqliteLeaderboardStore.DefaultFileName);

    private SqliteLeaderboardStore Store() => new(FilePath, () => LeaderboardStoreContract.Now);

    [Fact]
    public void Stores_every_field_and_stamps_missing_timestamps() => LeaderboardStoreContract.StoresEveryFieldAndStampsMissingTimestamps(Store());

    [Fact]
    public void Ranks_equal_scores_by_earlier_timestamp() => LeaderboardStoreContract.RanksEqualScoresByEarlierTimestampAndLimitsTheCount(Store());

    [Fact]
    public void Hostile_text_is_stored_as_a_plain_value() => LeaderboardStoreContract.TreatsHostileTextAsPlainValues(Store());

    [Fact]
    public void The_file_holds_one_row_under_the_record_keys_and_outlives_the_store()
    {
        Store().AddScore("Pixel 7", "Pixel 7", 1234, -1, null);

        // Pooling is off so that disposing the connection really closes the file; a pooled handle
        // could get in the way of deleting the folder.
        using var connection = new SqliteConnection($"Data Source={FilePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT user_id, username, score, \"timestamp\", data FROM leaderboard";
        using var reader = command.ExecuteReader();
        Assert.Equal(["user_id", "username", "score", "timestamp", "data"], Enumerable.Range(0, reader.FieldCount).Select(reader.GetName));
        Assert.True(reader.Read());
        Assert.Equal(("Pixel 7", "Pixel 7", 1234L, LeaderboardStoreContract.NowSeconds), (reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3)));
        // Missing data must be stored as NULL, not as empty text.
        Assert.True(reader.IsDBNull(4));
        Assert.False(reader.Read());
        Assert.Single(Store().TopScores(10));
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(0)]
    public void The_timestamp_rule_counts_whole_seconds_from_year_one(long timestamp)
    {
        // The clock stands 59.999 seconds after the start of year one, so the stamp must be 59:
        // the fraction is cut off, not rounded to 60. Both -5 and 0 ask for this stamp.
        var now = new DateTime(1, 1, 1, 0, 0, 59, 999, DateTimeKind.Utc);
        var store = new SqliteLeaderboardStore(FilePath, () => now);

        store.AddScore("u", "u", 1, timestamp, null);

        Assert.Equal(59, Assert.Single(store.TopScores(1)).Record.Timestamp);
    }

    [Fact]
    public void A_bad_table_name_is_refused()
    {
        // A table name cannot be passed as an SQL parameter, so the constructor itself must refuse
        // anything that is not a plain name.
        Assert.Throws<ArgumentException>(() => new SqliteLeaderboardStore(FilePath, table: "scores; DROP TABLE x"));
    }
}
