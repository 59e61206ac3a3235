using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Merla.Leaderboards;

/// <summary>
/// The shared leaderboard service, spoken to over HTTP. Names go cut to the service's limit
/// (<see cref="LeaderboardNames.Fit"/>), so a long device name is never a refusal. Only the service's own
/// answers count: 201 or 200 whose JSON names the record's run id confirm it (200: stored before), and
/// only its 400 problem details about the record itself refuse it for good. A refusal the machine cannot
/// have caused (its clock, a limit of the service's own) and anything else (no answer, a timeout, 429,
/// 5xx, a redirect, another 2xx, a page of HTML from a captive portal or a proxy) means "later", with the
/// reason or the status said.
/// </summary>
public sealed class HttpLeaderboardStore : ILeaderboardStore, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient _client;
    private readonly TimeSpan _timeout;

    public HttpLeaderboardStore(Uri address, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        _timeout = timeout ?? DefaultTimeout;
        // Redirects are not followed: a portal's login page reached that way would look like an answer.
        _client = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = _timeout, PooledConnectionLifetime = TimeSpan.FromMinutes(2), AllowAutoRedirect = false })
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
        var sent = record with { UserId = LeaderboardNames.Fit(record.UserId), UserName = LeaderboardNames.Fit(record.UserName) };
        using var response = await Call(c => _client.PostAsJsonAsync("v1/scores", sent, c), cancellation).ConfigureAwait(false);
        var body = await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false);
        if (response.StatusCode is HttpStatusCode.Created or HttpStatusCode.OK && NamesRun(response, body, record.RunId))
            return response.StatusCode == HttpStatusCode.Created;
        if (response.StatusCode == HttpStatusCode.BadRequest && IsProblem(response) && Problem(body) is { } reason)
            throw IsAboutTheRecord(body) ? new LeaderboardRejectedException(reason) : new HttpRequestException($"the service refused it for a reason of its own ({reason})");
        throw Unanswered(response);
    }

    /// <summary>
    /// False when every field refused is one the machine could not have got right: the timestamp (an older
    /// service judged the machine's clock) or a name over a limit shorter than the one it was cut to.
    /// </summary>
    private static bool IsAboutTheRecord(string body)
    {
        using var document = JsonDocument.Parse(body);
        if (!document.RootElement.TryGetProperty("errors", out var errors) || errors.ValueKind != JsonValueKind.Object) return true;
        return errors.EnumerateObject().Any(field => field.Name switch
        {
            LeaderboardRecord.TimestampKey => false,
            LeaderboardRecord.UserIdKey or LeaderboardRecord.UserNameKey => !field.Value.EnumerateArray().All(m => m.ToString().Contains("longer than", StringComparison.Ordinal)),
            _ => true,
        });
    }

    /// <summary>A run token the service signed now (201 with its JSON); throws as <see cref="TopScoresAsync"/> does when it does not give one.</summary>
    public async Task<string> RequestTokenAsync(CancellationToken cancellation = default)
    {
        using var response = await Call(c => _client.PostAsync("v1/tokens", null, c), cancellation).ConfigureAwait(false);
        if (response.StatusCode != HttpStatusCode.Created || response.Content.Headers.ContentType?.MediaType != "application/json") throw Unanswered(response);
        try
        {
            using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false));
            return document.RootElement.TryGetProperty(LeaderboardRecord.TokenKey, out var token) && token.GetString() is { Length: > 0 and < 200 } text
                ? text : throw Unanswered(response);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw Unanswered(response);
        }
    }

    /// <summary>"https://board.example.org/runs/{run id}": the service's results page of the run.</summary>
    public string? RunAddress(string runId) => new Uri(_client.BaseAddress!, "runs/" + Uri.EscapeDataString(runId)).ToString();

    public async Task<IReadOnlyList<LeaderboardRow>> TopScoresAsync(ScoreQuery query, CancellationToken cancellation = default)
    {
        // The service takes only runs with their record, so none lacks a render size.
        if (query.AsksForUnrecordedSize) return [];
        // The app's board reads each row's run (its tests and renderer), which the service leaves out unless asked.
        var address = $"v1/scores/top?count={query.Count}&include=record&clock={Uri.EscapeDataString(query.Clock)}"
            + (query.Renderer is { } renderer ? $"&renderer={Uri.EscapeDataString(renderer)}" : "")
            + (query.Size is { } size ? $"&size={Uri.EscapeDataString(size)}" : "")
            + (query.Preset is { } preset ? $"&preset={Uri.EscapeDataString(preset)}" : "");
        using var response = await Call(c => _client.GetAsync(address, c), cancellation).ConfigureAwait(false);
        return await Json<List<LeaderboardRow>>(response, cancellation).ConfigureAwait(false);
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
        return await Json<RunStanding>(response, cancellation).ConfigureAwait(false);
    }

    public void Dispose() => _client.Dispose();

    /// <summary>The service's own answers to a refusal are problem details; a proxy's or portal's page is not.</summary>
    private static bool IsProblem(HttpResponseMessage response) => response.Content.Headers.ContentType?.MediaType == "application/problem+json";

    /// <summary>The service's confirmation: JSON naming the run it stored, not just any page that came back 200.</summary>
    private static bool NamesRun(HttpResponseMessage response, string body, string? runId)
    {
        if (response.Content.Headers.ContentType?.MediaType != "application/json" || !Guid.TryParse(runId, out var sent)) return false;
        try
        {
            using var document = JsonDocument.Parse(body);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(LeaderboardRecord.RunIdKey, out var named) && named.ValueKind == JsonValueKind.String
                && Guid.TryParse(named.GetString(), out var stored) && stored == sent;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>A 200 answer of the service's JSON; anything else (another status, a page, malformed JSON) is an error naming the status.</summary>
    private static async Task<T> Json<T>(HttpResponseMessage response, CancellationToken cancellation) where T : class
    {
        if (response.StatusCode != HttpStatusCode.OK || response.Content.Headers.ContentType?.MediaType != "application/json") throw Unanswered(response);
        try
        {
            return await response.Content.ReadFromJsonAsync<T>(cancellation).ConfigureAwait(false) ?? throw Unanswered(response);
        }
        catch (JsonException)
        {
            throw Unanswered(response);
        }
    }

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
        new($"the service answered {(int)response.StatusCode} {response.ReasonPhrase}" +
            (response.Content.Headers.ContentType?.MediaType is { } type ? $" ({type})" : ""), null, response.StatusCode);

    /// <summary>The reason in the service's problem details: each field with its messages, else its detail or title; null when the body is not problem details.</summary>
    private static string? Problem(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (root.TryGetProperty("errors", out var errors) && errors.ValueKind == JsonValueKind.Object)
                return string.Join("; ", errors.EnumerateObject().Select(e => $"{e.Name}: {string.Join(", ", e.Value.EnumerateArray().Select(m => m.ToString()))}"));
            if (root.TryGetProperty("detail", out var detail) && detail.ValueKind == JsonValueKind.String) return detail.GetString();
            if (root.TryGetProperty("title", out var title) && title.ValueKind == JsonValueKind.String) return title.GetString();
            return null;
        }
        // A field whose messages are not a list is not the service's problem details either.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }
}
