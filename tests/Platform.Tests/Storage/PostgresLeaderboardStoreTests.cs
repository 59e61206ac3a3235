/*
 * Runs the shared store checks against a PostgreSQL database and tests how a connection string is
 * described. Each test works on a table of its own, which Store hands to the store and Dispose
 * drops again. The description tests are plain theories that need no configured database, so the
 * cleanup must also cope with a missing connection string.
 */
using Merla.Platform.Storage;
using Npgsql;

namespace Merla.Platform.Tests.Storage;

public sealed class PostgresLeaderboardStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a fresh name: the prefix plus 12 hex
    /// digits of a GUID. The shared checks expect an empty table and would fail on rows from
    /// another test.
    /// </summary>
    private readonly string _table = "leaderboard_test_" + Guid.NewGuid().ToString("N")[..12];

    public void Dispose()
    {
        // Without a configured database no table was made, and there is nothing to connect to.
        if (PostgresFactAttribute.ConnectionString is not { } connectionString) return;
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        // IF EXISTS is needed because the description tests never use the table. An identifier
        // cannot be sent as a parameter, hence the interpolated name.
        command.CommandText = $"DROP TABLE IF EXISTS {_table}";
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The null-forgiving operator holds only for tests that run with a connection string, so call
    /// this from PostgresFact tests alone.
    /// </summary>
    private PostgresLeaderboardStore Store() => new(PostgresFactAttribute.ConnectionString!, () => LeaderboardStoreContract.Now, _table);

    [PostgresFact]
    public void Stores_every_field_and_stamps_missing_timestamps() => LeaderboardStoreContract.StoresEveryFieldAndStampsMissingTimestamps(Store());

    [PostgresFact]
    public void Ranks_equal_scores_by_earlier_timestamp() => LeaderboardStoreContract.RanksEqualScoresByEarlierTimestampAndLimitsTheCount(Store());

    [PostgresFact]
    public void Hostile_text_is_stored_as_a_plain_value() => LeaderboardStoreContract.TreatsHostileTextAsPlainValues(Store());

    [PostgresFact]
    public void The_table_holds_the_record_keys()
    {
        Store().AddScore("Pixel 7", "Pixel 7", 1234, -1, null);

        using var connection = new NpgsqlConnection(PostgresFactAttribute.ConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        // The table is read past the store, which pins the column names for other readers of the
        // database.
        command.CommandText = $"SELECT user_id, username, score, \"timestamp\", data FROM {_table}";
        using var reader = command.ExecuteReader();
        Assert.Equal(["user_id", "username", "score", "timestamp", "data"], Enumerable.Range(0, reader.FieldCount).Select(reader.GetName));
        Assert.True(reader.Read());
        Assert.Equal(LeaderboardStoreContract.NowSeconds, reader.GetInt64(3));
    }

    /// <summary>
    /// The cases cover a plain password, a quoted one whose semicolon would cut short a simple
    /// split, and the PWD alias for the keyword.
    /// </summary>
    [Theory]
    [InlineData("Host=db.example.com;Username=merla;Password=s3cret-Pa55", "s3cret-Pa55")]
    [InlineData("Host=db.example.com;Username=merla;Password='semi;colon'", "semi;colon")]
    [InlineData("Host=db.example.com;Username=merla;PWD=hunter2", "hunter2")]
    public void The_description_masks_the_password(string connectionString, string password)
    {
        var description = new PostgresLeaderboardStore(connectionString).Description;

        Assert.DoesNotContain(password, description);
        // The host must stay readable, so masking the whole string would not do.
        Assert.Contains("db.example.com", description);
        Assert.Contains("****", description);
    }
}
