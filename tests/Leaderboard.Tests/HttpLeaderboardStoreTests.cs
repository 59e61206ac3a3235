using Merla.Platform.Core;
using Merla.Platform.Storage;

namespace Merla.Leaderboards.Tests;

/// <summary>The client of the shared service against a server that fails in each way a network can.</summary>
public sealed class HttpLeaderboardStoreTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly MemoryLogSink _sink = new();
    private readonly EngineLog _log = new();

    public HttpLeaderboardStoreTests() => _log.AddSink(_sink);

    public void Dispose() => _data.Dispose();

    private string PendingPath => Path.Combine(_data.Path, LeaderboardService.PendingFileName);

    private async Task<SubmissionOutcome> SubmitTo(FakeHttpServer server, LeaderboardRecord record)
    {
        using var store = new HttpLeaderboardStore(server.Address, TimeSpan.FromMilliseconds(500));
        return await new LeaderboardService(store, _data.Path, _log).Submit(record);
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

        var outcome = await SubmitTo(server, record);

        Assert.Equal(SubmissionState.Kept, outcome.State);
        Assert.Contains(reason, outcome.Reason);
        Assert.Contains(record.RunId!, Assert.Single(File.ReadAllLines(PendingPath)));
        Assert.Equal(1, server.Requests);
        Assert.Contains(_sink.Messages, m => m.Contains("kept for the next start") && m.Contains("service 127.0.0.1"));
    }

    [Theory]
    [InlineData(201, "Created", SubmissionState.Stored)]
    [InlineData(200, "OK", SubmissionState.Stored)]
    public async Task Both_confirmations_take_the_record_out_of_the_outbox(int status, string reason, SubmissionState state)
    {
        using var server = new FakeHttpServer(() => FakeHttpServer.Answer(status, reason, "{}"));

        var record = TestRuns.Record(TestRuns.Run());

        var outcome = await SubmitTo(server, record);

        // Either way the service holds the run, so the outcome gives its page.
        Assert.Equal(SubmissionOutcome.Stored("service 127.0.0.1") with { Address = $"{server.Address}runs/{record.RunId}" }, outcome);
        Assert.Equal(state, outcome.State);
        Assert.False(File.Exists(PendingPath));
    }

    [Fact]
    public async Task A_refusal_names_the_field_and_the_record_is_kept_aside()
    {
        const string problem = "{\"title\":\"One or more validation errors occurred.\",\"status\":400,\"errors\":{\"data.mode\":[\"a headless run is not ranked\"]}}";
        using var server = new FakeHttpServer(() => FakeHttpServer.Answer(400, "Bad Request", problem, "application/problem+json"));

        var outcome = await SubmitTo(server, TestRuns.Record(TestRuns.Run()));

        Assert.Equal(SubmissionState.NotStored, outcome.State);
        Assert.Contains("data.mode: a headless run is not ranked", outcome.Reason);
        Assert.False(File.Exists(PendingPath));
        Assert.Single(File.ReadAllLines(Path.Combine(_data.Path, LeaderboardService.RejectedFileName)));
    }

    [Fact]
    public async Task The_top_scores_of_an_unreachable_service_fault_the_read()
    {
        using var server = new FakeHttpServer(() => FakeHttpServer.Answer(503, "Service Unavailable"));
        using var store = new HttpLeaderboardStore(server.Address, TimeSpan.FromMilliseconds(500));

        var error = await Assert.ThrowsAsync<HttpRequestException>(() => store.TopScoresAsync(new ScoreQuery()));
        Assert.Contains("503", error.Message);
    }
}
