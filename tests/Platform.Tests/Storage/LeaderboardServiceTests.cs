/*
 * Checks that a submitted score ends up either in the store or in a pending file that a later
 * start submits again. Service instances are made anew for each step and share only the data
 * folder, so the pending file is what carries a record from one to the next, as across a restart.
 * Unreachable supplies a store that fails and Sqlite one that works on the same folder, and the
 * log sink shows what was reported.
 */
using Merla.Platform.Core;
using Merla.Platform.Storage;
using Merla.Platform.Tests.Device;

namespace Merla.Platform.Tests.Storage;

public sealed class LeaderboardServiceTests : IDisposable
{
    private const string Password = "s3cret-Pa55";
    private readonly TempFolder _data = new();
    private readonly MemoryLogSink _sink = new();
    private readonly EngineLog _log = new();

    /// <summary>
    /// The sink has to be attached before a test makes its service, or early messages would be
    /// missed.
    /// </summary>
    public LeaderboardServiceTests() => _log.AddSink(_sink);

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// The clock is fixed, so a stamped record can be compared with NowSeconds exactly.
    /// </summary>
    private LeaderboardService Service(ILeaderboardStore store) => new(store, _data.Path, _log, () => LeaderboardStoreContract.Now);

    /// <summary>
    /// Each call opens a new store on the same board.db, so rows read through one instance were
    /// written to the file by another.
    /// </summary>
    private SqliteLeaderboardStore Sqlite() => new(Path.Combine(_data.Path, "board.db"));

    /// <summary>A PostgreSQL store on a port nothing listens on.</summary>
    private static PostgresLeaderboardStore Unreachable() =>
        new($"Host=127.0.0.1;Port=1;Username=merla;Password={Password};Timeout=2");

    [Fact]
    public async Task A_submission_is_stamped_at_submission_and_saved_in_the_background()
    {
        // Awaiting the returned task waits for the background save, so the row can be read
        // straight afterwards.
        await Service(Sqlite()).Submit("Pixel 7", "Pixel 7", 1234);

        var row = Assert.Single(Sqlite().TopScores(10));
        Assert.Equal(new LeaderboardRecord("Pixel 7", "Pixel 7", 1234, LeaderboardStoreContract.NowSeconds, null), row.Record);
        Assert.Contains(_sink.Messages, m => m.Contains("saved") && m.Contains("1234"));
    }

    [Fact]
    public async Task An_unreachable_store_keeps_the_record_which_the_next_start_submits()
    {
        await Service(Unreachable()).Submit("Pixel 7", "Pixel 7", 1234);
        // The second record brings its own timestamp 42 and data, which must come through the
        // pending file unchanged. Having two records also shows that the second failure adds to
        // the file and does not replace the first.
        await Service(Unreachable()).Submit("Desk", "Desk", 99, 42, "extra");

        Assert.True(File.Exists(Path.Combine(_data.Path, LeaderboardService.PendingFileName)));
        Assert.Empty(Sqlite().TopScores(10));
        Assert.Contains(_sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("kept for the next start"));

        // This clock is a day ahead. The first record is still expected with NowSeconds, so the
        // stamp must be written to the pending file at submission and not made at resubmission.
        var nextStart = new LeaderboardService(Sqlite(), _data.Path, _log, () => LeaderboardStoreContract.Now.AddDays(1));
        await nextStart.ResubmitPending();

        Assert.Equal(
        [
            new LeaderboardRecord("Pixel 7", "Pixel 7", 1234, LeaderboardStoreContract.NowSeconds, null),
            new LeaderboardRecord("Desk", "Desk", 99, 42, "extra"),
        ], Sqlite().TopScores(10).Select(r => r.Record));
        // With every record submitted, no pending file may remain, or the next start would submit
        // them again.
        Assert.False(File.Exists(nextStart.PendingFilePath));
    }

    [Fact]
    public async Task Records_that_fail_again_stay_pending()
    {
        await Service(Unreachable()).Submit("Pixel 7", "Pixel 7", 1234);

        // This attempt fails too and must leave the record in the file, since the working store in
        // the next step has no other source for it.
        await Service(Unreachable()).ResubmitPending();
        await Service(Sqlite()).ResubmitPending();

        Assert.Equal(1234, Assert.Single(Sqlite().TopScores(10)).Record.Score);
    }

    [Fact]
    public async Task An_unreadable_pending_line_is_kept_and_the_rest_is_submitted()
    {
        var service = Service(Sqlite());
        // The broken line comes first, so a reader that stops at the first error would never reach
        // the score 5 behind it.
        File.WriteAllText(service.PendingFilePath, "{not json\n{\"user_id\":\"a\",\"username\":\"a\",\"score\":5,\"timestamp\":7,\"data\":null}\n");

        await service.ResubmitPending();

        Assert.Equal(5, Assert.Single(Sqlite().TopScores(10)).Record.Score);
        // Only the unreadable line stays. The submitted one must be gone, or it would be stored
        // twice.
        Assert.Equal(["{not json"], File.ReadAllLines(service.PendingFilePath));
        Assert.Contains(_sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be read"));
    }

    [Fact]
    public async Task The_password_never_reaches_the_log()
    {
        await Service(Unreachable()).Submit("Pixel 7", "Pixel 7", 1234);

        // Without this check an empty log would satisfy the next assertion trivially.
        Assert.NotEmpty(_sink.Messages);
        Assert.All(_sink.Messages, m => Assert.DoesNotContain(Password, m));
        Assert.Contains(_sink.Messages, m => m.Contains("Password=****"));
    }

    [Fact]
    public void The_store_is_chosen_by_the_connection_string()
    {
        Assert.IsType<PostgresLeaderboardStore>(LeaderboardService.CreateStore(_data.Path, "Host=localhost;Username=u"));
        var sqlite = Assert.IsType<SqliteLeaderboardStore>(LeaderboardService.CreateStore(_data.Path, " "));
        Assert.Equal(Path.Combine(_data.Path, SqliteLeaderboardStore.DefaultFileName), sqlite.FilePath);
    }
}
