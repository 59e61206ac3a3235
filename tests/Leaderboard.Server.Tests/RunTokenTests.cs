/*
 * Follows a run token from the request that issues it to the submission that spends it, using the
 * service's own clock, which the tests move by hand so that age is exact and no test waits. The
 * usual path is Token, then an advance of the clock, then Body and a post, with RefusedField
 * telling which field a refusal names. Further tests cover the client library, the checks shown on
 * a run's page, the rate limit for tokens and the key file that signs them.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Merla.Leaderboards.Tests;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>Run tokens against the service and PostgreSQL: each taken once, never younger than its run, signed by the board alone, a few a minute per address.</summary>
public sealed class RunTokenTests
{
    /// <summary>
    /// Stops the test at once if no token was issued, so a later refusal cannot be blamed on the
    /// wrong step. The issue time is the service clock's, so callers advance that clock afterwards.
    /// </summary>
    private static async Task<string> Token(ServiceFixture service)
    {
        using var response = await service.Client.PostAsync("v1/tokens", null);
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!;
    }

    /// <summary>
    /// Sets the token on the finished body, under the key that refusals also name. A null token
    /// sends the run as untimed.
    /// </summary>
    private static Dictionary<string, object?> Body(RunRecord run, string? token)
    {
        var body = ServiceFixture.Body(TestRuns.Record(run));
        body[LeaderboardRecord.TokenKey] = token;
        return body;
    }

    /// <summary>
    /// Null means only that the answer was not a 400, so tests that need success check the status
    /// or the table too. The names of all faulty fields are joined, so comparing with the token key
    /// alone also proves that nothing else in the run was refused.
    /// </summary>
    private static async Task<string?> RefusedField(HttpResponseMessage response)
    {
        if (response.StatusCode != HttpStatusCode.BadRequest) return null;
        using var problem = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return string.Join(",", problem.RootElement.GetProperty("errors").EnumerateObject().Select(e => e.Name));
    }

    [PostgresFact]
    public async Task A_token_is_taken_by_one_run_and_a_second_run_with_it_is_refused()
    {
        await using var service = await ServiceFixture.StartAsync();
        var token = await Token(service);
        service.Clock.Advance(TimeSpan.FromMinutes(2)); // the run's three tests measured 60 s
        var first = TestRuns.Run();

        using var stored = await service.Post(Body(first, token));
        // Sending the same run again with its own token is a repeat, answered 200, not a second
        // use. A client that lost the first answer can therefore retry.
        using var again = await service.Post(Body(first, token));
        using var reused = await service.Post(Body(TestRuns.Run(), token));

        Assert.Equal((HttpStatusCode.Created, HttpStatusCode.OK), (stored.StatusCode, again.StatusCode));
        Assert.Equal(LeaderboardRecord.TokenKey, await RefusedField(reused));
        Assert.Equal(1, await ServiceFixture.Scalar($"SELECT count(*) FROM {service.Table}"));
        using var store = service.Store();
        // The stored time is when the token was issued, before the two minutes were added, not
        // when the run arrived.
        Assert.Equal(TestRuns.NowSeconds, (await store.StandingAsync(first.RunId))!.Record.TokenIssued);
    }

    [PostgresFact]
    public async Task The_clients_token_from_the_service_goes_with_its_run_and_the_board_keeps_when_it_was_issued()
    {
        await using var service = await ServiceFixture.StartAsync();
        var folder = Directory.CreateTempSubdirectory("merla-token-client-").FullName;
        try
        {
            using var store = service.Store();
            // The client gets the service's clock, so both sides agree on the time after the
            // advance below.
            var client = new LeaderboardService(store, folder, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, service.Clock);
            var token = await client.RequestRunTokenAsync();
            service.Clock.Advance(TimeSpan.FromMinutes(3));
            var run = TestRuns.Run();

            var outcome = await client.Submit(TestRuns.Record(run) with { Token = token });

            Assert.Equal(SubmissionState.Stored, outcome.State);
            // Three minutes passed between the token and the run, so this equality would fail if
            // the board kept the time of arrival.
            Assert.Equal(TestRuns.NowSeconds, (await store.StandingAsync(run.RunId))!.Record.TokenIssued);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [PostgresFact]
    public async Task A_run_page_says_what_the_board_checked_timed_or_not_and_what_it_cannot()
    {
        await using var service = await ServiceFixture.StartAsync(configure: o => o with { ReleasedVersions = ["1.0.0"] });
        var token = await Token(service);
        // 192 s is the 3 min 12 s the page must show, and is longer than the 60 s the run's tests
        // measured.
        service.Clock.Advance(TimeSpan.FromSeconds(192));
        var timed = TestRuns.Run();
        // Differs from the timed run in two ways, no token and an unknown version, so one page
        // shows both negative findings.
        var untimed = TestRuns.Run() with { AppVersion = "0.9.9+abc" };
        (await service.Post(Body(timed, token))).Dispose();
        (await service.Post(Body(untimed, null))).Dispose();

        // Decoded first because an HTML encoder may write characters such as the plus sign in a
        // version as entities, which would defeat the plain comparisons below.
        var timedPage = System.Net.WebUtility.HtmlDecode(await service.Client.GetStringAsync($"runs/{timed.RunId}"));
        var untimedPage = System.Net.WebUtility.HtmlDecode(await service.Client.GetStringAsync($"runs/{untimed.RunId}"));

        Assert.Contains("<h2 id=\"checks-heading\">Checks</h2>", timedPage);
        Assert.Contains("its token was issued 3 min 12 s before the run arrived, at least the 1 min 0 s its tests measured", timedPage);
        // The part after the plus sign does not count when a version is matched to a release, so
        // 1.0.0+test belongs to 1.0.0.
        Assert.Contains("the record names 1.0.0+test, of release 1.0.0", timedPage);
        Assert.Contains("each frame-time graph fits its frames", timedPage);
        Assert.Contains(RunChecks.NotTimed, untimedPage);
        Assert.DoesNotContain(RunChecks.NotTimed, timedPage);
        Assert.Contains("the record names 0.9.9+abc, which is no release this board knows (1.0.0)", untimedPage);
        Assert.All(RunChecks.Limits, limit => Assert.Contains(limit, untimedPage));
    }

    /// <summary>
    /// The default test run measures 60 s, and the cases lie one second to either side. Exactly 60
    /// s is not covered.
    /// </summary>
    [PostgresTheory]
    [InlineData(59, false)]
    [InlineData(61, true)]
    public async Task A_token_younger_than_the_seconds_its_run_measured_is_refused(int secondsLater, bool taken)
    {
        await using var service = await ServiceFixture.StartAsync();
        var token = await Token(service);
        service.Clock.Advance(TimeSpan.FromSeconds(secondsLater));

        using var response = await service.Post(Body(TestRuns.Run(), token));

        Assert.Equal(taken ? null : LeaderboardRecord.TokenKey, await RefusedField(response));
        // The token field is named for other refusals too, so the text confirms that age was the
        // reason.
        if (!taken) Assert.Contains("less than the 60.0 s the run measured", await response.Content.ReadAsStringAsync());
    }

    [PostgresFact]
    public async Task A_token_another_board_signed_or_one_changed_by_hand_is_refused()
    {
        await using var service = await ServiceFixture.StartAsync();
        await using var other = await ServiceFixture.StartAsync();
        var foreign = await Token(other);
        var own = await Token(service);
        // Makes the board's own token far older than the run's 60 s, so that being too young
        // cannot be why the changed one is refused.
        service.Clock.Advance(TimeSpan.FromHours(1));
        // An earlier time of issue, to make any run old enough, with the signature left as it was.
        var parts = own.Split('.');
        // A token is three parts split by dots: a version, the payload and the signature. The
        // payload is URL-safe Base64 without padding, so its characters are mapped back and the
        // padding restored first: a length of 22 needs two equals signs, and one of 24 needs none,
        // which the outer remainder ensures.
        var payload = Convert.FromBase64String(parts[1].Replace('-', '+').Replace('_', '/') + new string('=', (4 - parts[1].Length % 4) % 4));
        // Flipping a bit always changes the byte, so the payload surely differs from the one that
        // was signed.
        payload[^3] ^= 0x40;
        // Encoded back in the same URL-safe form, so that the token still parses and only the
        // signature check can tell.
        var changed = $"v1.{Convert.ToBase64String(payload).TrimEnd('=').Replace('+', '-').Replace('/', '_')}.{parts[2]}";

        // The last two are malformed, one with empty parts and one without dots. They must come
        // back as an ordinary refusal, not as a server error.
        foreach (var token in new[] { foreign, changed, "v1..", "not a token" })
        {
            using var response = await service.Post(Body(TestRuns.Run(), token));
            // The token serves as the failure message, which tells the four cases apart.
            Assert.True(await RefusedField(response) == LeaderboardRecord.TokenKey, token);
        }
        Assert.Equal(0, await ServiceFixture.Scalar($"SELECT count(*) FROM {service.Table}"));
    }

    [PostgresFact]
    public async Task Tokens_are_limited_per_address_apart_from_the_other_requests()
    {
        // Two permits make the third request in a row the first one refused. The score request
        // that follows must still pass, which shows that tokens have a limit of their own.
        await using var service = await ServiceFixture.StartAsync(configure: o => o with { TokenPermits = 2 });

        var answers = new List<HttpStatusCode>();
        for (int i = 0; i < 3; i++)
        {
            using var response = await service.Client.PostAsync("v1/tokens", null);
            answers.Add(response.StatusCode);
        }
        using var scores = await service.Client.GetAsync("v1/scores/top");

        Assert.Equal([HttpStatusCode.Created, HttpStatusCode.Created, HttpStatusCode.TooManyRequests], answers);
        Assert.Equal(HttpStatusCode.OK, scores.StatusCode);
    }

    [Fact]
    public void The_key_file_is_made_for_its_owner_only_kept_across_starts_and_never_shown()
    {
        var folder = Directory.CreateTempSubdirectory("merla-token-key-").FullName;
        try
        {
            // The board folder does not exist yet, so FromFile has to create it along with the
            // key.
            var path = Path.Combine(folder, "board", "token.key");
            var first = RunTokens.FromFile(path);
            var token = first.Issue(DateTimeOffset.UtcNow);

            // A second load from the same path must read the key that is there. Had it made a new
            // one, tokens issued before a restart would stop being accepted.
            Assert.NotNull(RunTokens.FromFile(path).Read(token));
            // The counterpart: an instance with another key reads the token as null, so the check
            // above proves that the key was kept.
            Assert.Null(RunTokens.Ephemeral().Read(token));
            // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            // Printing the object, as a log line might, must not reveal the contents of the key
            // file.
            Assert.DoesNotContain(File.ReadAllText(path).Trim(), first.ToString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
