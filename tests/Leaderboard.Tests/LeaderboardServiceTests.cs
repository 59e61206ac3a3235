using Microsoft.Extensions.Time.Testing;

namespace Merla.Leaderboards.Tests;

/// <summary>The outbox: nothing leaves it before a store confirmed it, whatever the store or the process does.</summary>
public sealed class LeaderboardServiceTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly MemoryLogProvider _sink = new();

    public void Dispose() => _data.Dispose();

    private LeaderboardService Service(ILeaderboardStore store, SqliteLeaderboardStore? local = null) => new(store, _data.Path, _sink, new FakeTimeProvider(new DateTimeOffset(TestRuns.Now)), local);

    private SqliteLeaderboardStore Sqlite() => new(Path.Combine(_data.Path, SqliteLeaderboardStore.DefaultFileName));

    private string PendingPath => Path.Combine(_data.Path, LeaderboardService.PendingFileName);

    private string[] PendingLines => File.Exists(PendingPath) ? File.ReadAllLines(PendingPath) : [];

    [Fact]
    public async Task A_record_is_in_the_pending_file_while_it_is_sent_and_leaves_it_once_stored()
    {
        var run = TestRuns.Record(TestRuns.Run());
        string[] whileSending = [];
        var store = new ScriptedStore(_ =>
        {
            whileSending = PendingLines;
            return Task.FromResult(true);
        });

        var outcome = await Service(store).Submit(run);

        Assert.Equal(SubmissionOutcome.Stored("scripted"), outcome with { Standing = null });
        Assert.Contains(run.RunId!, Assert.Single(whileSending));
        Assert.Equal(TestRuns.NowSeconds, Assert.Single(store.Sent).Timestamp);
        Assert.False(File.Exists(PendingPath));
    }

    [Fact]
    public async Task A_store_that_fails_keeps_the_record_which_the_next_start_stores()
    {
        var outcome = await Service(ScriptedStore.Failing(new IOException("connection refused"))).Submit(TestRuns.Record(TestRuns.Run()));
        await Service(ScriptedStore.Failing(new IOException("connection refused"))).Submit(TestRuns.Record("Desk", 99, 42));

        Assert.Equal(SubmissionOutcome.Kept(LeaderboardService.PendingFileName, "connection refused"), outcome);
        Assert.Equal(2, PendingLines.Length);
        Assert.Contains(_sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("kept for the next start"));

        await Service(Sqlite()).ResubmitPending();

        Assert.Equal([1000L, 99L], Sqlite().TopScores(new ScoreQuery()).Select(r => r.Record.Score));
        Assert.False(File.Exists(PendingPath));
    }

    [Fact]
    public void An_exit_while_the_store_does_not_answer_leaves_the_record_in_the_pending_file()
    {
        var record = TestRuns.Record(TestRuns.Run());
        var store = ScriptedStore.Hanging();
        var hanging = Service(store);

        var submission = hanging.Submit(record);
        // The submission runs on the thread pool, which a crowded machine may start late: wait until it reached the store.
        Assert.True(SpinWait.SpinUntil(() => !store.Sent.IsEmpty, TimeSpan.FromSeconds(60)), "the submission never reached the store");

        Assert.False(hanging.WaitForSubmissions(TimeSpan.FromMilliseconds(300)));
        Assert.False(submission.IsCompleted);
        Assert.Contains(record.RunId!, Assert.Single(PendingLines));
    }

    [Fact]
    public async Task An_answer_lost_after_the_store_took_the_record_does_not_store_it_twice()
    {
        var sqlite = Sqlite();
        var lostAnswer = new ScriptedStore(r =>
        {
            sqlite.Add(r);
            throw new TimeoutException("no answer within 10 s");
        });
        var record = TestRuns.Record(TestRuns.Run());

        Assert.Equal(SubmissionState.Kept, (await Service(lostAnswer).Submit(record)).State);
        await Service(Sqlite()).ResubmitPending();

        Assert.Single(Sqlite().TopScores(new ScoreQuery()));
        Assert.False(File.Exists(PendingPath));
        Assert.Contains(_sink.Messages, m => m.Contains("already stored"));
    }

    [Fact]
    public async Task A_refused_record_goes_to_the_rejected_file_with_its_reason_and_is_not_sent_again()
    {
        var refusing = ScriptedStore.Failing(new LeaderboardRejectedException("score: differs from the run record's score"));
        var record = TestRuns.Record(TestRuns.Run());

        var outcome = await Service(refusing).Submit(record);
        await Service(refusing).ResubmitPending();

        Assert.Equal(SubmissionState.NotStored, outcome.State);
        Assert.Contains("differs from the run record's score", outcome.Reason);
        Assert.Single(refusing.Sent);
        Assert.False(File.Exists(PendingPath));
        var rejected = Assert.Single(File.ReadAllLines(Path.Combine(_data.Path, LeaderboardService.RejectedFileName)));
        Assert.Contains(record.RunId!, rejected);
        Assert.Contains("differs from the run record", rejected);
        Assert.Contains(_sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("refused") && l.Message.Contains("differs"));
    }

    [Fact]
    public async Task Two_processes_on_one_data_folder_send_each_kept_record_once()
    {
        var records = Enumerable.Range(0, 6).Select(_ => TestRuns.Record(TestRuns.Run())).ToList();
        var down = Service(ScriptedStore.Failing(new IOException("down")));
        foreach (var record in records) down.KeepForLater(record);
        var slow = new ScriptedStore(async _ =>
        {
            await Task.Delay(30);
            return true;
        });

        await Task.WhenAll(Service(slow).ResubmitPending(), Service(slow).ResubmitPending(), Service(slow).ResubmitPending());

        Assert.Equal(records.Select(r => r.RunId).Order(), slow.Sent.Select(r => r.RunId).Order());
        Assert.False(File.Exists(PendingPath));
    }

    [Fact]
    public async Task A_record_submitted_while_another_process_sends_is_kept_and_sent()
    {
        var sqlite = Sqlite();
        var gate = new TaskCompletionSource();
        var slow = new ScriptedStore(async r =>
        {
            await gate.Task;
            return sqlite.Add(r);
        });
        Service(ScriptedStore.Failing(new IOException("down"))).KeepForLater(TestRuns.Record(TestRuns.Run()));
        var first = Service(slow).ResubmitPending();

        var second = Service(slow).Submit(TestRuns.Record(TestRuns.Run(90, 45, 15)));
        Assert.True(SpinWait.SpinUntil(() => PendingLines.Length == 2, TimeSpan.FromSeconds(60)), "the second record was not kept while the first pass held the lock");
        gate.SetResult();
        await first;

        Assert.Equal(SubmissionState.Stored, (await second).State);
        Assert.Equal([1500L, 1000L], sqlite.TopScores(new ScoreQuery()).Select(r => r.Record.Score));
        Assert.False(File.Exists(PendingPath));
    }

    [Fact]
    public async Task An_unreadable_line_and_a_line_cut_off_by_a_kill_are_kept_and_the_rest_is_sent()
    {
        File.WriteAllText(PendingPath, "{not json\n{\"user_id\":\"a\",\"username\":\"a\",\"score\":5,\"timestamp\":7,\"data\":null}\n{\"user_id\":\"cut");
        var service = Service(Sqlite());

        await service.Submit(TestRuns.Record(TestRuns.Run()));

        Assert.Equal([1000L, 5L], Sqlite().TopScores(new ScoreQuery()).Select(r => r.Record.Score));
        Assert.Equal(["{not json", "{\"user_id\":\"cut"], PendingLines);
        Assert.Contains(_sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be read"));
    }

    [Fact]
    public async Task A_switched_off_cloud_keeps_the_record_for_the_next_start()
    {
        var record = TestRuns.Record(TestRuns.Run());

        var outcome = Service(Sqlite()).KeepForLater(record);

        Assert.Equal(SubmissionState.Kept, outcome.State);
        Assert.Empty(Sqlite().TopScores(new ScoreQuery()));
        await Service(Sqlite()).ResubmitPending();
        Assert.Equal(record with { Timestamp = TestRuns.NowSeconds }, Assert.Single(Sqlite().TopScores(new ScoreQuery())).Record);
    }

    [Fact]
    public async Task With_a_shared_board_every_run_is_also_in_this_machines_history()
    {
        var shared = new ScriptedStore(_ => Task.FromResult(true));
        var service = Service(shared, Sqlite());
        var record = TestRuns.Record(TestRuns.Run());

        await service.Submit(record);
        await Service(ScriptedStore.Failing(new IOException("down")), Sqlite()).Submit(TestRuns.Record(TestRuns.Run(1, 1, 1), "later", 5_000_000_000_000));

        Assert.Equal(record.RunId, Assert.Single(shared.Sent).RunId);
        Assert.Equal(["later", record.UserName], (await service.HistoryAsync(10)).Select(r => r.UserName));
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_written_still_tries_the_store_and_says_where_the_score_went()
    {
        var folderIsAFile = Path.Combine(_data.Path, "not-a-folder");
        File.WriteAllText(folderIsAFile, "");
        var record = TestRuns.Record(TestRuns.Run());

        var stored = await new LeaderboardService(new ScriptedStore(_ => Task.FromResult(true)), folderIsAFile, _sink).Submit(record);
        var lost = await new LeaderboardService(ScriptedStore.Failing(new IOException("down")), folderIsAFile, _sink).Submit(record);

        Assert.Equal(SubmissionState.Stored, stored.State);
        Assert.Equal(SubmissionState.NotStored, lost.State);
        Assert.Contains("down", lost.Reason);
    }

    [Theory]
    [InlineData(null, "sqlite")]
    [InlineData("  ", "sqlite")]
    [InlineData("http://127.0.0.1:5080", "service 127.0.0.1")]
    [InlineData("https://board.example.org/merla/", "service board.example.org")]
    public void The_address_picks_the_store(string? address, string description)
    {
        Assert.Equal(description, LeaderboardService.Create(_data.Path, address ?? "", _sink).Description);
    }

    [Theory]
    [InlineData("Host=db.example.org;Username=merla;Password=s3cret-Pa55")]
    [InlineData("ftp://board.example.org/")]
    [InlineData("https://merla:s3cret-Pa55@board.example.org/")]
    [InlineData("board.example.org:5080")]
    public void Anything_but_a_service_address_is_refused_without_quoting_it(string address)
    {
        var error = Assert.Throws<FormatException>(() => LeaderboardService.Create(_data.Path, address, _sink));
        Assert.DoesNotContain("s3cret", error.Message);
        Assert.DoesNotContain("example.org", error.Message);
    }

    [Fact]
    public async Task A_data_folder_that_is_a_file_keeps_the_pass_from_starting_without_throwing()
    {
        var file = Path.Combine(_data.Path, "not-a-folder");
        File.WriteAllText(file, "");
        var service = new LeaderboardService(ScriptedStore.Failing(new IOException("unused")), file, _sink, new FakeTimeProvider(new DateTimeOffset(TestRuns.Now)));

        await service.ResubmitPending();

        Assert.Contains(_sink.Messages, m => m.Contains("the data folder cannot hold"));
    }
}
