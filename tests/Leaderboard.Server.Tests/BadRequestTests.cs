using System.Net;
using System.Text.Json;
using Merla.Leaderboards.Tests;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>
/// Requests anyone can send that the service cannot read: each is answered 400, 408 or 413, never 500,
/// and logged once at information level without a stack trace, so they cannot fill the service's log.
/// </summary>
public sealed class BadRequestTests
{
    private const string Head = "POST /v1/scores HTTP/1.1\r\nHost: localhost\r\nContent-Type: application/json\r\nConnection: close\r\n";

    private static string Sized(string body, int length) => Head + $"Content-Length: {length}\r\n\r\n" + body;

    public static TheoryData<string, string[], bool, string> Bodies() => new()
    {
        { "a chunk size that is not hexadecimal", [Head + "Transfer-Encoding: chunked\r\n\r\nzz\r\n{}\r\n0\r\n\r\n"], false, "400" },
        { "a chunk longer than its size", [Head + "Transfer-Encoding: chunked\r\n\r\n2\r\n{\"a\":1}\r\n0\r\n\r\n"], false, "400" },
        { "a body shorter than its Content-Length", [Sized("{\"user_id\":", 500)], true, "400" },
        { "a JSON key with half a surrogate pair", [Sized("{\"user_i\\ud800\":1}", 18)], false, "400" },
        { "not JSON", [Sized("{{{{", 4)], false, "400" },
        { "bytes that are not UTF-8", [Sized("{\"user_id\":\"\u00ff\"}", 14)], false, "400" },
    };

    [PostgresTheory]
    [MemberData(nameof(Bodies))]
    public async Task A_body_the_service_cannot_read_is_a_client_error_logged_once_without_a_trace(string @case, string[] parts, bool halfClose, string status)
    {
        await using var service = await KestrelService.StartAsync();

        var answer = await service.SendAsync(parts, halfClose: halfClose);

        // A client that closed its side may be gone before the answer is written; it is never a 500.
        if (!(halfClose && answer is null)) Assert.True(answer == $"HTTP/1.1 {status} " + (status == "400" ? "Bad Request" : ""), $"{@case}: {answer}");
        await AssertLoggedOnceWithoutTrace(service, @case);
        Assert.Equal(0, await ServiceFixture.Scalar($"SELECT count(*) FROM {service.Table}"));
    }

    [PostgresFact]
    public async Task A_body_that_arrives_too_slowly_is_a_408()
    {
        await using var service = await KestrelService.StartAsync();
        var body = JsonSerializer.Serialize(ServiceFixture.Body(TestRuns.Record(TestRuns.Run())));
        // Kestrel wants 240 bytes a second after a 5-second grace: one byte a second is far below it.
        var parts = new[] { Sized("", body.Length) }.Concat(body.Select(c => c.ToString())).ToArray();

        var answer = await service.SendAsync(parts, pause: TimeSpan.FromSeconds(1));

        Assert.Equal("HTTP/1.1 408 Request Timeout", answer);
        await AssertLoggedOnceWithoutTrace(service, "slow body");
    }

    [PostgresFact]
    public async Task A_body_over_the_limit_is_a_413_whether_its_length_is_announced_or_chunked()
    {
        await using var service = await KestrelService.StartAsync();
        var huge = new string(' ', 100 * 1024);

        Assert.Equal("HTTP/1.1 413 Payload Too Large", await service.SendAsync([Sized(huge, huge.Length)]));
        Assert.Equal("HTTP/1.1 413 Payload Too Large", await service.SendAsync([Head + "Transfer-Encoding: chunked\r\n\r\n" + $"{huge.Length:x}\r\n{huge}\r\n0\r\n\r\n"]));
    }

    private static async Task AssertLoggedOnceWithoutTrace(KestrelService service, string @case)
    {
        // The log line may follow the answer by a moment, a long one on a crowded machine.
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); waited.Elapsed < TimeSpan.FromSeconds(30) && !service.Log.Lines.Any(l => l.Contains("/v1/scores"));) await Task.Delay(20);
        var lines = service.Log.Lines.Where(l => l.Contains("/v1/scores")).ToArray();
        var line = Assert.Single(lines);
        Assert.True(line.StartsWith("Information "), $"{@case}: {line}");
        Assert.DoesNotContain("   at ", line);
        Assert.DoesNotContain(service.Log.Lines, l => l.StartsWith("Error ") || l.StartsWith("Critical "));
    }
}
