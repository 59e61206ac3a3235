/*
 * Runs the shared store contract against SqliteLeaderboardStore on a real file, then checks what
 * belongs to the local board alone: time stamping, history, older tables and unusable files.
 * Store() opens a new store on the same FilePath at each call, so a test can prepare the file
 * first or read back through a second store what the first one wrote. The clock stands still at
 * TestRuns.Now, which makes stamped times and kept-aside file names predictable. Log lines go to
 * _sink, where the recovery tests look for their warning.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace Merla.Leaderboards.Tests;

public sealed class SqliteLeaderboardStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no board or log line
    /// carries over from one to the next.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly MemoryLogProvider _sink = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The "data" folder does not exist at first: the store has to create it, and tests that place
    /// something there beforehand create it themselves.
    /// </summary>
    private string FilePath => Path.Combine(_folder.Path, "data", SqliteLeaderboardStore.DefaultFileName);

    private SqliteLeaderboardStore Store() => new(FilePath, new FakeTimeProvider(new DateTimeOffset(TestRuns.Now)), _sink);

    [Fact]
    public Task Stores_every_field_and_ranks_by_score_then_earlier_timestamp() => LeaderboardStoreContract.StoresEveryFieldAndRanksByScoreThenEarlierTimestamp(Store());

    [Fact]
    public Task A_run_id_is_stored_once() => LeaderboardStoreContract.StoresARunIdOnce(Store());

    [Fact]
    public Task Hostile_text_is_stored_as_a_plain_value() => LeaderboardStoreContract.TreatsHostileTextAsPlainValues(Store());

    [Fact]
    public Task The_board_filters_by_renderer_size_and_clock() => LeaderboardStoreContract.FiltersByRendererSizeAndClock(Store());

    [Fact]
    public void Headless_runs_are_not_ranked_and_rows_without_a_run_are()
    {
        var store = Store();
        // Its 27000 points would put it first if headless runs were ranked; the window run has
        // 1000.
        store.Add(TestRuns.Record(TestRuns.Run(900, 900, 900, size: null, mode: RunRecord.HeadlessMode), "headless", 1));
        // Carries no run data, so there is no mode to read, and it is ranked all the same.
        store.Add(TestRuns.Record("older row", 50, 1));
        store.Add(TestRuns.Record(TestRuns.Run(), "window", 1));

        Assert.Equal(["window", "older row"], store.TopScores(new ScoreQuery()).Select(r => r.Record.UserName));
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(0)]
    public void A_missing_timestamp_is_stamped_in_whole_seconds_from_year_one(long timestamp)
    {
        // 59.999 seconds after the start of year one: cutting to whole seconds gives 59, while
        // rounding would give 60. Zero and negative timestamps both count as missing.
        var now = new DateTime(1, 1, 1, 0, 0, 59, 999, DateTimeKind.Utc);
        var store = new SqliteLeaderboardStore(FilePath, new FakeTimeProvider(new DateTimeOffset(now)));

        store.Add(TestRuns.Record("u", 1, timestamp));

        Assert.Equal(59, Assert.Single(store.TopScores(new ScoreQuery(1))).Record.Timestamp);
    }

    [Fact]
    public void The_history_is_every_run_newest_first()
    {
        var store = Store();
        // Scores fall (2700, 300, 5) as timestamps rise, so a history ordered by score would come
        // out the other way round. The limit of 2 then drops the oldest run.
        store.Add(TestRuns.Record(TestRuns.Run(90, 90, 90), "first", 100));
        store.Add(TestRuns.Record(TestRuns.Run(10, 10, 10), "second", 200));
        store.Add(TestRuns.Record("third", 5, 300));

        Assert.Equal(["third", "second"], store.History(2).Select(r => r.UserName));
    }

    [Fact]
    public void A_board_made_before_run_ids_gains_them_with_its_rows_kept()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Without pooling, disposing the connection closes the file, so the store under test does
        // not meet a handle left open here.
        using (var old = new SqliteConnection($"Data Source={FilePath};Pooling=False"))
        {
            old.Open();
            using var command = old.CreateCommand();
            // The table as earlier versions made it, with two rows.
            command.CommandText =
                "CREATE TABLE leaderboard (id INTEGER PRIMARY KEY AUTOINCREMENT, user_id TEXT NOT NULL, username TEXT NOT NULL, score INTEGER NOT NULL, \"timestamp\" INTEGER NOT NULL, data TEXT);" +
                "INSERT INTO leaderboard (user_id, username, score, \"timestamp\", data) VALUES ('a', 'Alpha', 300, 10, NULL), ('b', 'Beta', 200, 20, '{\"fps\":57}');";
            command.ExecuteNonQuery();
        }
        var store = Store();
        var run = TestRuns.Record(TestRuns.Run(), timestamp: 30);

        Assert.True(store.Add(run));
        // The second add must fail on the upgraded table too, so the run id has to be unique there
        // and not merely present.
        Assert.False(store.Add(run));

        // The new run leads with 1000 points. The old rows follow with their user ids, timestamps
        // and data as inserted, including the missing data of Alpha.
        Assert.Equal([run, TestRuns.Record("Alpha", 300, 10) with { UserId = "a" }, new LeaderboardRecord("b", "Beta", 200, 20, "{\"fps\":57}")],
            store.TopScores(new ScoreQuery()).Select(r => r.Record));
    }

    [Fact]
    public void A_board_of_the_first_schema_keeps_its_rows_and_never_ranks_a_score_no_window_run_can_reach()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        using (var first = new SqliteConnection($"Data Source={FilePath};Pooling=False"))
        {
            first.Open();
            // The first version's table and insert, word for word: no run id, mode, renderer, size or clock.
            using var create = first.CreateCommand();
            create.CommandText = "CREATE TABLE IF NOT EXISTS leaderboard (id INTEGER PRIMARY KEY AUTOINCREMENT, user_id TEXT NOT NULL, username TEXT NOT NULL, score INTEGER NOT NULL, \"timestamp\" INTEGER NOT NULL, data TEXT)";
            create.ExecuteNonQuery();
            // The scores sit on both sides of the limit: Highest itself is still ranked, Highest +
            // 1 is not. These rows have no mode, so the score is the only sign that a run was not
            // a window run.
            foreach (var (name, score) in new[] { ("headless box", 1_650_843L), ("just too high", WindowScoreLimit.Highest + 1L), ("at the limit", WindowScoreLimit.Highest), ("phone", 2080L), ("tablet", 900L) })
            {
                using var insert = first.CreateCommand();
                insert.CommandText = "INSERT INTO leaderboard (user_id, username, score, \"timestamp\", data) VALUES (@user_id, @username, @score, @timestamp, @data)";
                insert.Parameters.AddWithValue("@user_id", name);
                insert.Parameters.AddWithValue("@username", name);
                insert.Parameters.AddWithValue("@score", score);
                insert.Parameters.AddWithValue("@timestamp", 100L);
                // A parameter needs DBNull for an SQL NULL; a plain null counts as a value that
                // was never set.
                insert.Parameters.AddWithValue("@data", DBNull.Value);
                insert.ExecuteNonQuery();
            }
        }
        var store = Store();
        // A run of today with 1000 points, which falls between phone (2080) and tablet (900) when
        // both kinds of row are ranked together.
        store.Add(TestRuns.Record(TestRuns.Run(), "today", 200));
        string[] Ranked(ScoreQuery query) => [.. store.TopScores(query).Select(r => r.Record.UserName)];

        Assert.Equal(["at the limit", "phone", "tablet"], Ranked(new ScoreQuery(Size: ScoreQuery.SizeNotRecorded)));
        Assert.Equal(["today"], Ranked(new ScoreQuery(Size: ScoreQuery.DefaultSize)));
        Assert.Equal(["at the limit", "phone", "today", "tablet"], Ranked(new ScoreQuery())); // no size asked for: every ranked row
        // Rows without a clock count as real-clock runs, so the fixed-frames board does not show
        // them.
        Assert.Empty(Ranked(new ScoreQuery(Size: ScoreQuery.SizeNotRecorded, Clock: RunRecord.FixedFramesClock)));
        // Kept all the same: this machine's history lists every row.
        Assert.Equal(["at the limit", "headless box", "just too high", "phone", "tablet", "today"], store.History(10).Select(r => r.UserName).Order());
    }

    [Fact]
    public void A_file_that_is_not_a_database_is_moved_aside_and_a_new_board_takes_the_record()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "this is not a database, just text long enough to have a header: " + new string('x', 200));
        var aside = FilePath + ".unreadable-" + TestRuns.Now.ToString("yyyyMMddHHmmss");
        // Takes the name the store would use first, so it has to pick the next one, ending in
        // "-2", rather than overwrite an earlier file.
        File.WriteAllText(aside, "an earlier kept-aside file");

        Assert.True(Store().Add(TestRuns.Record(TestRuns.Run(), timestamp: 1)));

        // A second store reads the record back, which shows that it reached the new file. Opening
        // that sound board adds no further warning, as the single one below confirms.
        Assert.Single(Store().TopScores(new ScoreQuery()));
        Assert.Equal("an earlier kept-aside file", File.ReadAllText(aside));
        Assert.StartsWith("this is not a database", File.ReadAllText(aside + "-2"));
        var line = Assert.Single(_sink.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(SqliteLeaderboardStore.DefaultFileName, line.Message);
        Assert.Contains(Path.GetFileName(aside + "-2"), line.Message);
        // The warning names the files only, without the folder they are in.
        Assert.DoesNotContain(_folder.Path, line.Message);
    }

    [Fact]
    public void A_folder_in_the_boards_place_is_moved_aside_with_what_it_holds_and_a_new_board_takes_the_record()
    {
        // Creates a folder under the very name of the database file, so SQLite cannot open it.
        Directory.CreateDirectory(FilePath);
        File.WriteAllText(Path.Combine(FilePath, "inside.txt"), "kept");

        Assert.True(Store().Add(TestRuns.Record(TestRuns.Run(), timestamp: 1)));

        Assert.Single(Store().TopScores(new ScoreQuery()));
        // File.Exists is false for a folder, so this shows that a real file has taken its place.
        Assert.True(File.Exists(FilePath));
        var aside = FilePath + ".unreadable-" + TestRuns.Now.ToString("yyyyMMddHHmmss");
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        var line = Assert.Single(_sink.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(Path.GetFileName(aside), line.Message);
    }
}
