using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Merla.Platform.Storage;

namespace Merla.Leaderboards;

/// <summary>
/// The shared leaderboard service, spoken to over HTTP. 201 and 200 confirm a record (200: its run id was
/// stored before); 400 refuses it for good; anything else (no answer, a timeout, 429, 5xx) means "later".
/// </summary>
public sealed class HttpLeaderboardStore : ILeaderboardStore, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient _client;
    private readonly TimeSpan _timeout;

    public HttpLeaderboardStore(Uri address, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        _timeout = timeout ?? DefaultTimeout;
        _client = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = _timeout, PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
        {
            BaseAddress = address,
            Timeout = _timeout,
        };
        Host = address.Host;
        Description = $"service {address.Host}";
    }

    public string Description { get; }

    /// <summary>The service's host name, as the report names where a score went.</summary>
    public string Host { get; }

    public async Task<bool> AddAsync(LeaderboardRecord record, CancellationToken cancellation = default)
    {
        using var response = await Call(c => _client.PostAsJsonAsync("v1/scores", record, c), cancellation).ConfigureAwait(false);
        switch (response.StatusCode)
        {
            case HttpStatusCode.Created: return true;
            case HttpStatusCode.OK: return false;
            case HttpStatusCode.BadRequest: throw new LeaderboardRejectedException(await Problem(response, cancellation).ConfigureAwait(false));
            default: throw Unanswered(response);
        }
    }

    /// <summary>"https://board.example.org/runs/{run id}": the service's results page of the run.</summary>
    public string? RunAddress(string runId) => new Uri(_client.BaseAddress!, "runs/" + Uri.EscapeDataString(runId)).ToString();

    public async Task<IReadOnlyList<LeaderboardRow>> TopScoresAsync(ScoreQuery query, CancellationToken cancellation = default)
    {
        // The service takes only runs with their record, so none lacks a render size.
        if (query.AsksForUnrecordedSize) return [];
        var address = $"v1/scores/top?count={query.Count}&clock={Uri.EscapeDataString(query.Clock)}"
            + (query.Renderer is { } renderer ? $"&renderer={Uri.EscapeDataString(renderer)}" : "")
            + (query.Size is { } size ? $"&size={Uri.EscapeDataString(size)}" : "");
        using var response = await Call(c => _client.GetAsync(address, c), cancellation).ConfigureAwait(false);
        if (response.StatusCode != HttpStatusCode.OK) throw Unanswered(response);
        return await response.Content.ReadFromJsonAsync<List<LeaderboardRow>>(cancellation).ConfigureAwait(false)
            ?? throw new HttpRequestException("the service answered an empty list");
    }

    /// <summary>
    /// A stored run with its rank and percentile among window runs of its render size and clock (for the
    /// report's "better than 63 % of 1280x720 runs": <see cref="RunStanding.Describe"/>); null when the
    /// service holds no run of that id. Throws as <see cref="TopScoresAsync"/> does when it cannot answer.
    /// </summary>
    public async Task<RunStanding?> StandingAsync(string runId, CancellationToken cancellation = default)
    {
        using var response = await Call(c => _client.GetAsync($"v1/runs/{Uri.EscapeDataString(runId)}", c), cancellation).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.NotFound && IsProblem(response)) return null;
        if (response.StatusCode != HttpStatusCode.OK) throw Unanswered(response);
        return await response.Content.ReadFromJsonAsync<RunStanding>(cancellation).ConfigureAwait(false)
            ?? throw new HttpRequestException("the service answered an empty standing");
    }

    public void Dispose() => _client.Dispose();

    /// <summary>The service's own answers to a refusal are problem details; a proxy's or portal's page is not.</summary>
    private static bool IsProblem(HttpResponseMessage response) => response.Content.Headers.ContentType?.MediaType == "application/problem+json";

    /// <summary>A call whose time-out says so, instead of a bare cancellation.</summary>
    private async Task<HttpResponseMessage> Call(Func<CancellationToken, Task<HttpResponseMessage>> send, CancellationToken cancellation)
    {
        try
        {
            return await send(cancellation).ConfigureAwait(false);
        }
        catch (TaskCanceledException) when (!cancellation.IsCancellationRequested)
        {
            throw new TimeoutException($"the service did not answer within {_timeout.TotalSeconds:0} s");
        }
    }

    private static HttpRequestException Unanswered(HttpResponseMessage response) =>
        new($"the service answered {(int)response.StatusCode} {response.ReasonPhrase}", null, response.StatusCode);

    /// <summary>The reason in a problem-details answer: each field with its messages, else its title.</summary>
    private static async Task<string> Problem(HttpResponseMessage response, CancellationToken cancellation)
    {
        var text = await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false);
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.TryGetProperty("errors", out var errors) && errors.ValueKind == JsonValueKind.Object)
                return string.Join("; ", errors.EnumerateObject().Select(e => $"{e.Name}: {string.Join(", ", e.Value.EnumerateArray().Select(m => m.GetString()))}"));
            if (root.TryGetProperty("detail", out var detail)) return detail.GetString() ?? "refused";
            if (root.TryGetProperty("title", out var title)) return title.GetString() ?? "refused";
        }
        catch (JsonException)
        {
            // Not problem details: fall back on the status.
        }
        return $"the service refused the record ({(int)response.StatusCode})";
    }
}
