
namespace Merla.Leaderboards.Tests;

/// <summary>The client of the shared service against a server that fails in each way a network can.</summary>
public sealed class HttpLeaderboardStoreTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly MemoryLogProvider _sink = new();

    public void Dispose() => _data.Dispose();

    private string PendingPath => Path.Combine(_data.Path, LeaderboardService.PendingFileName);

    // A server that answers gets the store's own time, so a busy machine cannot turn its answer into a
    // time-out; only a silent one is given up on quickly.
    private async Task<SubmissionOutcome> SubmitTo(FakeHttpServer server, LeaderboardRecord record, bool silent = false)
    {
        using var store = new HttpLeaderboardStore(server.Address, silent ? TimeSpan.FromMilliseconds(500) : HttpLeaderboardStore.DefaultTimeout);
        return await new LeaderboardService(store, _data.Path, _sink).Submit(record);
    }

    public static TheoryData<string?, string> Failures => new()
    {
        { FakeHttpServer.Answer(503, "Service Unavailable"), "503" },
        { FakeHttpServer.Answer(500, "Internal Server Error", "{}"), "500" },
        { FakeHttpServer.Answer(429, "Too Many Requests"), "429" },
        { null, "did not answer within" },
        { FakeHttpServer.Reset, "" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_service_that_fails_leaves_the_record_in_the_outbox(string? answer, string reason)
    {
        using var server = new FakeHttpServer(() => answer);
        var record = TestRuns.Record(TestRuns.Run());

        var outcome = await SubmitTo(server, record, silent: answer is null);

        Assert.Equal(SubmissionState.Kept, outcome.State);
        Assert.Contains(reason, outcome.Reason);
        Assert.Contains(record.RunId!, Assert.Single(File.ReadAllLines(PendingPath)));
        Assert.Equal(1, server.Requests);
        Assert.Contains(_sink.Messages, m => m.Contains("kept for the next start") && m.Contains("service 127.0.0.1"));
    }

    private const string Html = "<!DOCTYPE html><html><body><h1>Welcome to the hotel network</h1></body></html>";

    /// <summary>Answers that look like success or refusal from something that is not the service: none may settle the record.</summary>
    public static TheoryData<string, string, string> NotTheService() => new()
    {
        { "a portal's page as 200", FakeHttpServer.Answer(200, "OK", Html, "text/html"), "200 OK (text/html)" },
        { "a redirect to a portal", "HTTP/1.1 302 Found\r\nLocation: http://portal.example/login\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", "302" },
        { "a proxy's 404 page", FakeHttpServer.Answer(404, "Not Found", Html, "text/html"), "404 Not Found (text/html)" },
        { "a proxy's 400 page", FakeHttpServer.Answer(400, "Bad Request", Html, "text/html"), "400 Bad Request (text/html)" },
        { "a 400 of JSON that is no problem details", FakeHttpServer.Answer(400, "Bad Request", "{\"error\":\"bad gateway config\"}"), "400" },
        { "another 2xx", FakeHttpServer.Answer(204, "No Content"), "204" },
        { "201 naming another run", FakeHttpServer.Answer(201, "Created", $"{{\"run_id\":\"{Guid.NewGuid()}\",\"stored\":true}}"), "201" },
        { "201 of JSON without a run id", FakeHttpServer.Answer(201, "Created", "{}"), "201" },
        { "200 of malformed JSON", FakeHttpServer.Answer(200, "OK", "{\"run_id\":"), "200" },
    };

    [Theory]
    [MemberData(nameof(NotTheService))]
    public async Task An_answer_that_is_not_the_service_s_own_keeps_the_record_and_sinks_the_status(string @case, string answer, string status)
    {
        using var server = new FakeHttpServer(() => answer);
        var record = TestRuns.Record(TestRuns.Run());

        var outcome = await SubmitTo(server, record);

        Assert.True(outcome.State == SubmissionState.Kept, @case);
        Assert.Contains(status, outcome.Reason);
        Assert.Contains(record.RunId!, Assert.Single(File.ReadAllLines(PendingPath)));
        Assert.False(File.Exists(Path.Combine(_data.Path, LeaderboardService.RejectedFileName)));
        Assert.Contains(_sink.Messages, m => m.Contains("kept for the next start") && m.Contains(status));
    }

    [Theory]
    [InlineData(201, "Created", SubmissionState.Stored)]
    [InlineData(200, "OK", SubmissionState.Stored)]
    public async Task Both_confirmations_take_the_record_out_of_the_outbox(int status, string reason, SubmissionState state)
    {
        var record = TestRuns.Record(TestRuns.Run());
        // The service names the run in its own spelling of the id.
        var named = $"{{\"run_id\":\"{Guid.Parse(record.RunId!).ToString().ToUpperInvariant()}\",\"stored\":{(status == 201 ? "true" : "false")}}}";
        using var server = new FakeHttpServer(() => FakeHttpServer.Answer(status, reason, named));

        var outcome = await SubmitTo(server, record);

        // Either way the service holds the run, so the outcome gives its page.
        Assert.Equal(SubmissionOutcome.Stored("service 127.0.0.1") with { Address = $"{server.Address}runs/{record.RunId}" }, outcome with { Standing = null });
        Assert.Equal(state, outcome.State);
        Assert.False(File.Exists(PendingPath));
    }

    /// <summary>
    /// The board stores the run; then its standing request meets each answer a network can give. The store
    /// gives up after 10 s, time enough for the post on a busy machine, but after half a second on a silent board.
    /// </summary>
    public static TheoryData<string, Func<string, string?>, string?> StandingAnswers() => new()
    {
        { "the board's standing", id => FakeHttpServer.Standing(id, 63.9, 1000), "better than 63 % of 1280x720 runs" },
        { "a fixed-frames run's", id => FakeHttpServer.Standing(id, 12.5, 8, clock: RunRecord.FixedFramesClock), "better than 12 % of 1280x720 fixed-frame runs" },
        { "the only run of its size", id => FakeHttpServer.Standing(id, 0, 1, size: "640x360"), "the only 640x360 run" },
        { "a run the board no longer holds", _ => FakeHttpServer.Answer(404, "Not Found", "{\"title\":\"no such run\",\"status\":404}", "application/problem+json"), null },
        { "a database that went down", _ => FakeHttpServer.Answer(503, "Service Unavailable"), null },
        { "a portal's page", _ => FakeHttpServer.Answer(200, "OK", Html, "text/html"), null },
        { "malformed JSON", _ => FakeHttpServer.Answer(200, "OK", "{\"rank\":"), null },
        { "no answer", _ => null, null },
        { "a reset", _ => FakeHttpServer.Reset, null },
    };

    [Theory]
    [MemberData(nameof(StandingAnswers))]
    public async Task A_stored_run_s_standing_is_what_the_board_says_or_nothing_and_the_score_stays_stored(string @case, Func<string, string?> standing, string? said)
    {
        var record = TestRuns.Record(TestRuns.Run());
        using var server = new FakeHttpServer(FakeHttpServer.StoringBoard(standing));
        using var store = new HttpLeaderboardStore(server.Address, @case == "no answer" ? TimeSpan.FromMilliseconds(500) : TimeSpan.FromSeconds(10));

        var outcome = await new LeaderboardService(store, _data.Path, _sink).Submit(record);

        Assert.Equal(SubmissionOutcome.Stored("service 127.0.0.1") with { Address = $"{server.Address}runs/{record.RunId}" }, outcome with { Standing = null });
        Assert.True(said == await outcome.Standing!, @case);
        Assert.False(File.Exists(PendingPath));
        Assert.False(File.Exists(Path.Combine(_data.Path, LeaderboardService.RejectedFileName)));
        Assert.Equal(2, server.Requests);
    }

    [Fact]
    public async Task The_outcome_comes_before_the_standing_which_follows_when_the_board_answers()
    {
        var record = TestRuns.Record(TestRuns.Run());
        using var release = new ManualResetEventSlim();
        using var server = new FakeHttpServer(FakeHttpServer.StoringBoard(runId =>
        {
            release.Wait(TimeSpan.FromSeconds(30));
            return FakeHttpServer.Standing(runId, 50, 2);
        }));
        using var store = new HttpLeaderboardStore(server.Address, TimeSpan.FromSeconds(30));

        var outcome = await new LeaderboardService(store, _data.Path, _sink).Submit(record);

        Assert.Equal(SubmissionState.Stored, outcome.State);
        Assert.False(outcome.Standing!.IsCompleted);
        release.Set();
        Assert.Equal("better than 50 % of 1280x720 runs", await outcome.Standing);
    }

    /// <summary>A refusal's fields, and whether the record itself is at fault (else the machine could not have got it right).</summary>
    public static TheoryData<string, string, bool> Refusals() => new()
    {
        { "a headless run", "\"data.mode\":[\"a headless run is not ranked\"]", true },
        { "a forged score", "\"data.tests\":[\"AVG FPS 43 differs from its tests' 499\"]", true },
        { "a control character in the name", "\"username\":[\"contains the control character U+001B\"]", true },
        { "the clock and the record", "\"timestamp\":[\"is in the future\"],\"data.mode\":[\"a headless run is not ranked\"]", true },
        { "the machine's clock (an older service)", "\"timestamp\":[\"is in the future\"]", false },
        { "a name limit shorter than the one it was cut to", "\"username\":[\"is longer than 32 characters\"],\"user_id\":[\"is longer than 32 characters\"]", false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Only_a_refusal_about_the_record_itself_moves_it_aside_any_other_keeps_it_with_the_reason_logged(string @case, string fields, bool aboutTheRecord)
    {
        var problem = "{\"title\":\"One or more validation errors occurred.\",\"status\":400,\"errors\":{" + fields + "}}";
        using var server = new FakeHttpServer(() => FakeHttpServer.Answer(400, "Bad Request", problem, "application/problem+json"));
        var record = TestRuns.Record(TestRuns.Run());

        var outcome = await SubmitTo(server, record);

        var firstField = fields[1..fields.IndexOf('"', 1)];
        Assert.True((aboutTheRecord ? SubmissionState.NotStored : SubmissionState.Kept) == outcome.State, @case);
        Assert.Contains(firstField + ": ", outcome.Reason);
        var rejected = Path.Combine(_data.Path, LeaderboardService.RejectedFileName);
        if (aboutTheRecord)
        {
            Assert.False(File.Exists(PendingPath));
            Assert.Single(File.ReadAllLines(rejected));
        }
        else
        {
            Assert.Contains(record.RunId!, Assert.Single(File.ReadAllLines(PendingPath)));
            Assert.False(File.Exists(rejected));
            Assert.Contains(_sink.Messages, m => m.Contains("kept for the next start") && m.Contains(firstField + ": "));
        }
    }

    [Fact]
    public async Task The_top_scores_of_an_unreachable_service_fault_the_read()
    {
        using var server = new FakeHttpServer(() => FakeHttpServer.Answer(503, "Service Unavailable"));
        using var store = new HttpLeaderboardStore(server.Address);

        var error = await Assert.ThrowsAsync<HttpRequestException>(() => store.TopScoresAsync(new ScoreQuery()));
        Assert.Contains("503", error.Message);
    }
}
