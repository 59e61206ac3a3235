/*
 * Runs the score service over HTTP against PostgreSQL and checks what it stores, ranks, refuses
 * and reports. Most tests go through WithService, which starts a ServiceFixture, hands it to the
 * test body and disposes it afterwards; WithStore builds on that and passes a client store as
 * well. A test usually builds a record with TestRuns, sends it through the store or as a raw
 * request, then compares the answer with the rows read back or counted in the table. Receipt times
 * come from the fixture's clock, so tests that depend on order or time advance it themselves.
 * Tests that need two instances, the command's own host or an older table pick a random table name
 * of their own.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Merla.Leaderboards.Tests;
using Microsoft.Extensions.Logging.Abstractions;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>The shared service over HTTP against a real PostgreSQL server.</summary>
public sealed class ScoreServiceTests
{
    /// <summary>
    /// The default of 10,000 permits keeps the rate limit out of the way of tests that are not
    /// about it. The fixture is disposed when the test body throws, too.
    /// </summary>
    private static async Task WithService(Func<ServiceFixture, Task> test, int ratePermits = 10_000)
    {
        await using var service = await ServiceFixture.StartAsync(ratePermits);
        await test(service);
    }

    /// <summary>
    /// The store is disposed inside the callback, so it goes before the service it talks to.
    /// </summary>
    private static Task WithStore(Func<ILeaderboardStore, Task> test) => WithService(async service =>
    {
        using var store = service.Store();
        await test(store);
    });

    /// <summary>
    /// This overload also passes service.Received, which turns a record as sent into the record
    /// expected back. A contract check needs it because the service puts its own time of receipt on
    /// a run, so the sent and stored records differ.
    /// </summary>
    private static Task WithStore(Func<ILeaderboardStore, Func<LeaderboardRecord, LeaderboardRecord>, Task> test) => WithService(async service =>
    {
        using var store = service.Store();
        await test(store, service.Received);
    });

    [PostgresFact]
    public Task Ranks_by_score_then_earlier_receipt_whatever_the_machines_said_and_keeps_every_field() => WithService(async service =>
    {
        using var store = service.Store();
        // The machines' clocks say the opposite of the order the runs arrive in.
        var first = TestRuns.Record(TestRuns.Run(50, 25, 5), "first", timestamp: TestRuns.NowSeconds + 3600);
        // It has the same figures as the first run, so receipt alone can separate them. By the
        // machines' clocks it would be 10,800 seconds the earlier (3600 + 7200) and would win the
        // tie.
        var second = TestRuns.Record(TestRuns.Run(50, 25, 5), "second", timestamp: TestRuns.NowSeconds - 7200);
        var best = TestRuns.Record(TestRuns.Run(90, 45, 15), "best", timestamp: 1);
        var worst = TestRuns.Record(TestRuns.Run(1, 1, 1), "worst", timestamp: TestRuns.NowSeconds);
        var stored = new List<LeaderboardRecord>();
        foreach (var record in new[] { first, second, best, worst })
        {
            Assert.True(await store.AddAsync(record));
            // The expected record is taken before the clock moves on. The one-second step then
            // gives each run a receipt time of its own; without it the two tied runs would share
            // both score and time, and their order would not be settled.
            stored.Add(service.Received(record));
            service.Clock.Advance(TimeSpan.FromSeconds(1));
        }

        // Asking for three of the four runs also shows that the lowest one is cut off.
        var rows = await store.TopScoresAsync(new ScoreQuery(3));

        Assert.Equal([new LeaderboardRow(1, stored[2]), new LeaderboardRow(2, stored[0]), new LeaderboardRow(3, stored[1])], rows);
    });

    /// <summary>
    /// This test and the next two take their steps from LeaderboardStoreContract, which needs just
    /// a store, so what they demand is changed there and not here.
    /// </summary>
    [PostgresFact]
    public Task A_repeated_run_id_is_stored_once() => WithStore(LeaderboardStoreContract.StoresARunIdOnce);

    [PostgresFact]
    public Task Hostile_text_is_stored_as_a_plain_value() => WithStore(LeaderboardStoreContract.TreatsHostileTextAsPlainValues);

    [PostgresFact]
    public Task The_board_filters_by_renderer_size_and_clock() => WithStore(LeaderboardStoreContract.FiltersByRendererSizeAndClock);

    /// <summary>
    /// The status tells the sender whether the row is new (201) or was there already (200). A
    /// client that lost the first answer can therefore post the same run again and still count it
    /// as stored.
    /// </summary>
    [PostgresFact]
    public Task The_first_post_answers_201_a_repeat_200_and_the_table_holds_one_row() => WithService(async service =>
    {
        var body = ServiceFixture.Body(TestRuns.Record(TestRuns.Run()));

        using var first = await service.Post(body);
        using var again = await service.Post(body);

        // The body is passed as the failure message, so a refusal shows its reason in the test
        // output.
        Assert.True(HttpStatusCode.Created == first.StatusCode, await first.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(1, await ServiceFixture.Scalar($"SELECT count(*) FROM {service.Table}"));
    });

    [PostgresFact]
    public Task A_run_with_every_test_s_full_graph_is_stored_with_its_points() => WithService(async service =>
    {
        var run = TestRuns.Run();
        var points = run.Tests[0].FrameTimesMs!;
        // Full-length graphs are the precondition of this test: they show that the largest graph
        // allowed also fits the limit on the data's size. If TestRuns came to make shorter graphs,
        // this line would fail rather than let the test check less.
        Assert.Equal(FrameTimeSeries.MaxPoints, points.Count);

        using var response = await service.Post(ServiceFixture.Body(TestRuns.Record(run)));

        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        using var store = service.Store();
        var stored = Assert.Single(await store.TopScoresAsync(new ScoreQuery())).Record;
        Assert.True(RunRecord.TryParse(stored.Data, out var back, out _));
        // Each stored test is compared with the points of the first one, which relies on TestRuns
        // giving all tests of a run the same graph.
        Assert.All(back!.Tests, t => Assert.Equal(points, t.FrameTimesMs!));
    });

    /// <summary>
    /// Each row holds the case's name, the key to change, its new value, whether to leave the key
    /// out instead, and the field the answer must name. Top-level keys are named as they are, and a
    /// fault inside the run record by a path that starts with "data.". Data that cannot be read as
    /// a run record is reported under the data key alone.
    /// </summary>
    public static TheoryData<string, string, object?, bool, string> Refusals()
    {
        var run = TestRuns.Run();
        var headless = TestRuns.Run(size: null, mode: RunRecord.HeadlessMode);
        // Only the total is raised, so it no longer follows from the tests' own scores; the
        // refusal is expected on data.tests, not on the score key.
        var inflated = TestRuns.Run() with { Score = 5000 };
        // The padding sits in a text field of an otherwise good run, so the size, 17 KB in that
        // field alone, is what breaks the limit.
        var padded = run with { AppVersion = new string('x', 17 * 1024) };
        // Only the first test's graph is replaced and the others keep theirs, which is why the
        // expected path has index 0.
        RunRecord Graphed(params float[] points) => run with { Tests = [run.Tests[0] with { FrameTimesMs = points }, .. run.Tests.Skip(1)] };
        // Points that are numbers but out of range, and graphs that are too long, are reported at
        // this path. The case that puts the text "NaN" in place of 16.7 expects the data key
        // instead.
        const string graph = "data.tests[0].frameTimesMs";
        return new()
        {
            { "missing user", LeaderboardRecord.UserIdKey, null, true, LeaderboardRecord.UserIdKey },
            { "missing score", LeaderboardRecord.ScoreKey, null, true, LeaderboardRecord.ScoreKey },
            { "missing run id", LeaderboardRecord.RunIdKey, null, true, LeaderboardRecord.RunIdKey },
            { "missing data", LeaderboardRecord.DataKey, null, true, LeaderboardRecord.DataKey },
            { "name over 64", LeaderboardRecord.UserNameKey, new string('n', 65), false, LeaderboardRecord.UserNameKey },
            { "data over 16 KB", LeaderboardRecord.DataKey, padded.ToJson(), false, LeaderboardRecord.DataKey },
            { "missing timestamp", LeaderboardRecord.TimestampKey, null, true, LeaderboardRecord.TimestampKey },
            { "malformed run record", LeaderboardRecord.DataKey, "{not json", false, LeaderboardRecord.DataKey },
            { "not a run record", LeaderboardRecord.DataKey, "{\"fps\":57}", false, LeaderboardRecord.DataKey },
            { "headless run", LeaderboardRecord.DataKey, headless.ToJson(), false, "data.mode" },
            { "score not from the tests", LeaderboardRecord.DataKey, inflated.ToJson(), false, "data.tests" },
            { "score not the run's", LeaderboardRecord.ScoreKey, 999_999L, false, LeaderboardRecord.ScoreKey },
            { "graph point of zero", LeaderboardRecord.DataKey, Graphed(16.7f, 0f).ToJson(), false, graph },
            { "negative graph point", LeaderboardRecord.DataKey, Graphed(-16.7f).ToJson(), false, graph },
            { "graph point over 10 s", LeaderboardRecord.DataKey, Graphed(10_000.5f).ToJson(), false, graph },
            { "graph of 241 points", LeaderboardRecord.DataKey, Graphed(Enumerable.Repeat(16.7f, 241).ToArray()).ToJson(), false, graph },
            { "graph point not a number", LeaderboardRecord.DataKey, Graphed(16.7f).ToJson().Replace("16.7", "\"NaN\""), false, LeaderboardRecord.DataKey },
            { "run id not a UUID", LeaderboardRecord.RunIdKey, "run-1", false, LeaderboardRecord.RunIdKey },
            { "run id not the run's", LeaderboardRecord.RunIdKey, Guid.NewGuid().ToString(), false, LeaderboardRecord.RunIdKey },
            { "NUL in the user id", LeaderboardRecord.UserIdKey, "desk\0", false, LeaderboardRecord.UserIdKey },
            { "NUL in the user name", LeaderboardRecord.UserNameKey, "\0", false, LeaderboardRecord.UserNameKey },
            { "escape in the user name", LeaderboardRecord.UserNameKey, "\u001b[2J", false, LeaderboardRecord.UserNameKey },
            { "NUL in the renderer", LeaderboardRecord.DataKey, Edit(run, o => o["graphics"]!["renderer"] = "llvm\0pipe"), false, "data.graphics.renderer" },
            { "NUL in the render size", LeaderboardRecord.DataKey, Edit(run, o => o["renderSize"] = "1280x720\0"), false, "data.renderSize" },
            { "NUL in the data's text", LeaderboardRecord.DataKey, run.ToJson() + "\0", false, LeaderboardRecord.DataKey },
            { "tests null", LeaderboardRecord.DataKey, Edit(run, o => o["tests"] = null), false, "data.tests" },
            { "a test null", LeaderboardRecord.DataKey, Edit(run, o => o["tests"] = new JsonArray(null, null, null)), false, "data.tests[0]" },
            { "tests not a list", LeaderboardRecord.DataKey, Edit(run, o => o["tests"] = "three"), false, LeaderboardRecord.DataKey },
            { "graphics null", LeaderboardRecord.DataKey, Edit(run, o => o["graphics"] = null), false, "data.graphics.renderer" },
            { "machine null", LeaderboardRecord.DataKey, Edit(run, o => o["machine"] = null), false, "data.machine" },
            { "every frame rate 5000", LeaderboardRecord.DataKey, TestRuns.Run(5000, 5000, 60).ToJson(), false, "data.tests[0].maxFps" },
            { "score as a string", LeaderboardRecord.ScoreKey, "1016", false, LeaderboardRecord.ScoreKey },
            { "score as a fraction", LeaderboardRecord.ScoreKey, 1016.5, false, LeaderboardRecord.ScoreKey },
            { "timestamp as a string", LeaderboardRecord.TimestampKey, "5", false, LeaderboardRecord.TimestampKey },
            { "user id as a number", LeaderboardRecord.UserIdKey, 5, false, LeaderboardRecord.UserIdKey },
        };
    }

    /// <summary>The run record's JSON with one change the record type itself could not express.</summary>
    private static string Edit(RunRecord run, Action<JsonObject> change)
    {
        // The change is made on the parsed tree, so the result is still well-formed JSON: a NUL
        // put into a field is written as an escape. The case with a NUL in the data's own text
        // appends it after ToJson for that reason.
        var json = JsonNode.Parse(run.ToJson())!.AsObject();
        change(json);
        return json.ToJsonString();
    }

    [PostgresTheory]
    [MemberData(nameof(Refusals))]
    public Task A_malformed_or_implausible_record_is_refused_naming_the_field(string @case, string key, object? value, bool remove, string field) => WithService(async service =>
    {
        var run = TestRuns.Run();
        // When the changed data still parses as a run, the outer record takes over that run's id.
        // Otherwise the two ids could differ and the refusal might be about the run id, not the
        // field under test. Text such as "{not json" does not parse, and the plain record is used.
        var record = key == LeaderboardRecord.DataKey && value is string data && RunRecord.TryParse(data, out var other, out _) && other is not null
            ? TestRuns.Record(run) with { Score = run.Score, RunId = other.RunId }
            : TestRuns.Record(run);

        // The change goes into the request body and not into the record, so values
        // LeaderboardRecord could not hold, such as a score of 1016.5 or a user id of 5, still
        // reach the service.
        using var response = await service.Post(ServiceFixture.Body(record, key, value, remove));

        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, @case);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        using var problem = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // Other fields may be named as well; the test asks only that the expected one is among the
        // errors.
        Assert.True(problem.RootElement.GetProperty("errors").TryGetProperty(field, out _), $"{@case}: {problem.RootElement}");
        // A refusal must leave the table empty, which the status alone would not show.
        Assert.Equal(0, await ServiceFixture.Scalar($"SELECT count(*) FROM {service.Table}"));
    });

    /// <summary>When the service receives the runs of <see cref="ClientClocks"/>: three minutes after <see cref="TestRuns.Now"/>.</summary>
    private static readonly long ReceivedAt = TestRuns.NowSeconds + 180;

    /// <summary>How far the machine's timestamp is from the service's time of receipt, and what the run's page says of it.</summary>
    public static TheoryData<string, long, string?> ClientClocks() => new()
    {
        { "right", 0, null },
        { "5 minutes ahead", 300, null },
        { "10 minutes ahead", 600, "the machine's clock was 10 minutes ahead of the board's" },
        { "2 hours behind", -7200, null },
        { "3 years ahead", 3 * 365 * 86_400L, "the machine's clock was 1,095 days ahead of the board's" },
        { "before the app existed", LeaderboardTimestamp.Earliest - 1 - ReceivedAt, "the machine's clock was before the app existed" },
        { "zero", -ReceivedAt, "the machine sent no valid date" },
        { "negative", -ReceivedAt - 5, "the machine sent no valid date" },
    };

    /// <summary>
    /// The offset is added to ReceivedAt, so -ReceivedAt sends a timestamp of 0, -ReceivedAt - 5
    /// sends -5, and the case before the app existed sends one second less than
    /// LeaderboardTimestamp.Earliest. Three years of 365 days make the 1,095 days in the note. Ten
    /// minutes ahead earns a note and five do not; two hours behind earns none, as a run sent late
    /// would look the same.
    /// </summary>
    [PostgresTheory]
    [MemberData(nameof(ClientClocks))]
    public Task A_run_is_stored_at_the_services_time_of_receipt_whatever_the_machines_clock_said_and_its_page_says_when_that_was_off(string @case, long offSeconds, string? note) => WithService(async service =>
    {
        // This must stay equal to the 180 seconds in ReceivedAt, or every expected time and offset
        // here would be off.
        service.Clock.Advance(TimeSpan.FromMinutes(3));
        var sent = TestRuns.Record(TestRuns.Run(), timestamp: ReceivedAt + offSeconds);
        using var store = service.Store();

        Assert.True(await store.AddAsync(sent), @case);

        var stored = (await store.StandingAsync(sent.RunId!))!.Record;
        // The machine's own time is kept beside the time of receipt as it was sent, even when it
        // is zero or negative.
        Assert.Equal((ReceivedAt, (long?)sent.Timestamp), (stored.Timestamp, stored.ClientTimestamp));
        // Decoding comes first because an HTML encoder may write the apostrophes of the notes and
        // the plus sign of the time offset as entities, and the plain text below would then not
        // match.
        var page = System.Net.WebUtility.HtmlDecode(await service.Client.GetStringAsync($"runs/{sent.RunId}"));
        // The minute is three past TestRuns.Now in each case, whatever the machine claimed; the
        // seconds are left open.
        Assert.Matches("received <time datetime=\"2026-12-22T21:33:[0-9]{2}\\+00:00\" title=\"2026-12-22T21:33:[0-9]{2}\\+00:00\">22 Dec 2026, 21:33 UTC</time>", page);
        if (note is null) Assert.DoesNotContain("<span class=\"mark\">", page);
        else Assert.Contains(note, page);
    });

    [PostgresFact]
    public Task An_unforeseen_failure_is_a_500_problem_with_the_request_id_logged_once() => WithService(async service =>
    {
        // With its table gone, the insert fails in the database, past all checks of the request,
        // which stands for a failure the service has no specific answer to.
        await ServiceFixture.DropTable(service.Table);

        using var response = await service.Post(ServiceFixture.Body(TestRuns.Record(TestRuns.Run())));

        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        using var problem = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var id = problem.RootElement.GetProperty("requestId").GetString()!;
        // The database driver's name stands for internal detail: the caller gets a request id to
        // quote, and the detail stays out of the answer.
        Assert.DoesNotContain("Npgsql", problem.RootElement.ToString());
        // Single fails on two matches as well as on none, so the id has to lead to exactly one log
        // line.
        Assert.Single(service.Log.Lines, l => l.Contains(id));
    });

    /// <summary>
    /// The values are JSON source text, not C# text, because the serializer would not write half a
    /// pair from a string as it stands. The renderer needs one more level of escaping than the
    /// other two, since it lies in JSON that is itself a string.
    /// </summary>
    [PostgresTheory]
    [InlineData(LeaderboardRecord.UserNameKey, "\"desk\\ud800\"")]
    [InlineData(LeaderboardRecord.UserIdKey, "\"\\udc00desk\"")]
    [InlineData("data.graphics.renderer", "\\\"llvm\\\\ud800\\\"")]
    public Task Half_a_surrogate_pair_is_refused_naming_the_field(string key, string json) => WithService(async service =>
    {
        var body = JsonSerializer.Serialize(ServiceFixture.Body(TestRuns.Record(TestRuns.Run())));
        body = key == "data.graphics.renderer"
            ? body.Replace("\\u0022llvmpipe\\u0022", json)
            : body.Replace($"\"{key}\":\"Desk 1\"", $"\"{key}\":{json}");

        using var response = await service.Client.PostAsync("v1/scores", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains($"\"{key}\"", await response.Content.ReadAsStringAsync());
    });

    [PostgresTheory]
    [InlineData("score", "\"score\":")]
    [InlineData("username", "\"username\":")]
    [InlineData("data.machine.deviceName", "\\u0022deviceName\\u0022:")]
    public Task A_key_that_comes_twice_is_refused_naming_it(string field, string repeated) => WithService(async service =>
    {
        var body = JsonSerializer.Serialize(ServiceFixture.Body(TestRuns.Record(TestRuns.Run())));
        // The key again, before its first appearance, with a value of its own: a reader would keep one of the two.
        int at = body.IndexOf(repeated, StringComparison.Ordinal);
        // A key that is not found gives -1, and this shows the body instead of letting the slice
        // below throw.
        Assert.True(at > 0, body);
        // Key, value and comma go in together, so the JSON stays well formed and repetition is the
        // point: the score part becomes "score":1,"score": and then the real value. A key inside
        // data needs its value's quotes escaped as well, as it sits within a string.
        body = body[..at] + repeated + (field.StartsWith("data") ? "\\u0022forged\\u0022," : "1,") + body[at..];

        using var response = await service.Client.PostAsync("v1/scores", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        using var problem = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.True(problem.RootElement.GetProperty("errors").TryGetProperty(field, out _), problem.RootElement.ToString());
        Assert.Equal(0, await ServiceFixture.Scalar($"SELECT count(*) FROM {service.Table}"));
    });

    /// <summary>
    /// Forged by hand from a real run: a new run id, a made-up renderer, every test at max 500, avg 499, min 60,
    /// frames = seconds x 498, a flat graph; the run's AVG FPS left at the real run's 43 and its stalls at 6.
    /// </summary>
    private static RunRecord Forged(bool withRunAverage, bool withStalls)
    {
        // What is not overwritten below, such as each test's length and the machine, stays as in
        // the real run.
        var real = WindowRuns.Load("real-clock-160x90-graphed");
        // The figures are derived so that they agree. A test of 10 seconds gets 4,980 frames and a
        // mean of 10,000 / 4,980 = 2.008032 ms, which fits the flat graph and percentiles of
        // 2.008. The mean repeats the cast to whole frames, so it matches the count after
        // truncation.
        var tests = real.Tests.Select(t => t with
        {
            MaxFps = 500, AvgFps = 499, MinFps = 60, Score = RunRecord.TestScore(500, 499, 60), Frames = (long)(t.Seconds * 498), FramesPerSecond = 498,
            MeanFrameMs = Math.Round(t.Seconds * 1000 / (long)(t.Seconds * 498), 6), MedianFrameMs = 2.008, P95FrameMs = 2.008, P99FrameMs = 2.008,
            OnePercentLowFps = 498, LongFrames = 0, LongFrameSeconds = 0, Stalls = withStalls ? 6 : 0,
            FrameTimesMs = Enumerable.Repeat(2.008f, FrameTimeSeries.MaxPoints).ToArray(),
        }).ToArray();
        // Score and frame rate are worked out again from the forged tests. That leaves the two
        // switches, the average of 43 and the 6 stalls, as the deliberate contradictions.
        return real with
        {
            RunId = Guid.NewGuid().ToString(), Graphics = new RunGraphics("GeForce RTX 9090", "NVIDIA", "4.6"), Tests = tests,
            Score = RunRecord.Average(tests.Select(t => t.Score)), AverageFps = withRunAverage ? 499 : 43, FramesPerSecond = RunRecord.FramesOverSeconds(tests),
        };
    }

    /// <summary>
    /// The first case has a run average of 43 over tests that each average 499. The second puts the
    /// average right but keeps 6 stalls in tests that claim no long frames. The first carries the
    /// stalls too, but only the average is looked for there.
    /// </summary>
    [PostgresTheory]
    [InlineData(false, true, "data.averageFps")]
    [InlineData(true, true, "data.tests[0].stalls")]
    public Task The_hand_forged_record_is_refused_for_the_figures_that_contradict_each_other(bool withRunAverage, bool withStalls, string field) => WithService(async service =>
    {
        var forged = Forged(withRunAverage, withStalls);

        using var response = await service.Post(ServiceFixture.Body(TestRuns.Record(forged)));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        using var problem = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.True(problem.RootElement.GetProperty("errors").TryGetProperty(field, out _), problem.RootElement.ToString());
        Assert.Equal(0, await ServiceFixture.Scalar($"SELECT count(*) FROM {service.Table}"));
    });

    /// <summary>
    /// It differs from the refused forgeries only in those two figures, so it also shows that
    /// nothing else in the forgery, such as the made-up renderer, caused their refusal.
    /// </summary>
    [PostgresFact]
    public Task A_forgery_consistent_with_itself_is_still_stored_the_checks_refuse_contradictions_not_lies() => WithService(async service =>
    {
        using var response = await service.Post(ServiceFixture.Body(TestRuns.Record(Forged(withRunAverage: true, withStalls: false))));

        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
    });

    [PostgresFact]
    public Task Two_benchmarks_on_one_data_folder_each_store_their_own_run_once_on_the_service() => WithService(async service =>
    {
        var folder = Directory.CreateTempSubdirectory("merla-two-benches-").FullName;
        try
        {
            using var firstStore = service.Store();
            using var secondStore = service.Store();
            // Two processes on one data folder: one outbox file, two senders.
            var first = new LeaderboardService(firstStore, folder, NullLogger.Instance, service.Clock);
            var second = new LeaderboardService(secondStore, folder, NullLogger.Instance, service.Clock);
            var runs = new[] { TestRuns.Run(60, 30, 10), TestRuns.Run(90, 40, 20) };

            // Both submits run at once so that they compete for the outbox file. The second round
            // then sends whatever the first left waiting, and a run that both senders pick up is
            // still one row because of its run id.
            var outcomes = await Task.WhenAll(first.Submit(TestRuns.Record(runs[0])), second.Submit(TestRuns.Record(runs[1])));
            await Task.WhenAll(first.ResubmitPending(), second.ResubmitPending());

            // Only NotStored is ruled out here: a run may still be waiting at this point, as the
            // resubmit comes before the table is checked.
            Assert.All(outcomes, o => Assert.NotEqual(SubmissionState.NotStored, o.State));
            // Both sides are sorted by id, because the board orders by score and not by
            // submission.
            Assert.Equal(runs.Select(r => r.RunId).Order(), (await firstStore.TopScoresAsync(new ScoreQuery(10))).Select(r => r.Record.RunId!).Order());
            Assert.Equal(2, await ServiceFixture.Scalar($"SELECT count(*) FROM {service.Table}"));
            // A drained outbox leaves no pending file behind, so no run is sent again later.
            Assert.False(File.Exists(Path.Combine(folder, LeaderboardService.PendingFileName)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    });

    [PostgresFact]
    public Task A_device_name_of_77_units_is_cut_to_the_services_limit_by_the_client_and_stored() => WithService(async service =>
    {
        // 62 letters, then an emoji whose pair would straddle the limit, then more.
        var name = new string('W', 62) + "😀" + new string('x', 13);
        // The emoji is two UTF-16 units, which gives 62 + 2 + 13 = 77.
        Assert.Equal(77, name.Length);
        using var store = service.Store();
        var record = TestRuns.Record(TestRuns.Run(), name);

        Assert.True(await store.AddAsync(record));

        var stored = (await store.StandingAsync(record.RunId!))!.Record;
        // The limit is 64 units and the ellipsis takes one, so 63 remain. The 63rd is the first
        // half of the emoji, and keeping it would leave half a surrogate pair, which the service
        // refuses. The cut therefore steps back to 62 letters, and the result has 63 units.
        Assert.Equal((new string('W', 62) + "…", new string('W', 62) + "…"), (stored.UserId, stored.UserName));
    });

    [PostgresTheory]
    [MemberData(nameof(WindowRuns.Names), MemberType = typeof(WindowRuns))]
    public Task A_real_window_run_is_stored_and_ranked(string name) => WithService(async service =>
    {
        var run = WindowRuns.Load(name);
        using var store = service.Store();

        Assert.True(await store.AddAsync(TestRuns.Record(run, run.Machine.DeviceModel, TestRuns.NowSeconds)));
        // Rank 1 follows from the run being alone in a fresh table.
        Assert.Equal(1L, (await store.StandingAsync(run.RunId))?.Rank);
    });

    [PostgresFact]
    public async Task The_password_given_apart_from_the_connection_string_is_the_one_used_and_never_logged()
    {
        var connection = new Npgsql.NpgsqlConnectionStringBuilder(TestDatabase.ConnectionString);
        var password = connection.Password!;
        // Once it is taken out of the string, the separate option is the only place the service is
        // given a password. It has to be read before this line clears it.
        connection.Password = null;
        await using var service = await ServiceFixture.StartAsync(configure: options => options with { ConnectionString = connection.ConnectionString, Password = password });

        using var answer = await service.Post(ServiceFixture.Body(TestRuns.Record(TestRuns.Run())));

        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        Assert.All(service.Log.Lines, l => Assert.DoesNotContain(password, l));
    }

    [PostgresFact]
    public Task A_body_that_is_not_json_is_refused() => WithService(async service =>
    {
        using var response = await service.Client.PostAsync("v1/scores", new StringContent("score=5", System.Text.Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // There is no field to blame when the text does not parse, so the error is filed under
        // "body".
        Assert.Contains("\"body\"", await response.Content.ReadAsStringAsync());
    });

    /// <summary>
    /// The values %00 and %1B are a NUL and an escape character once decoded. They are tried in the
    /// filters because text a run may not hold is refused in a query too, with the parameter's
    /// name.
    /// </summary>
    [PostgresTheory]
    [InlineData("count=0", "count")]
    [InlineData("count=ten", "count")]
    [InlineData("count=101", "count")]
    [InlineData("size=big", "size")]
    [InlineData("clock=sundial", "clock")]
    [InlineData("renderer=%00", "renderer")]
    [InlineData("preset=High%00", "preset")]
    [InlineData("renderer=llvm%1Bpipe", "renderer")]
    [InlineData("size=1280x720%00", "size")]
    public Task A_bad_board_query_is_refused_naming_the_parameter(string query, string field) => WithService(async service =>
    {
        using var response = await service.Client.GetAsync("v1/scores/top?" + query);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains($"\"{field}\"", await response.Content.ReadAsStringAsync());
    });

    [PostgresFact]
    public Task A_client_past_its_rate_limit_gets_429() => WithService(async service =>
    {
        using var first = await service.Post(ServiceFixture.Body(TestRuns.Record(TestRuns.Run())));
        using var second = await service.Client.GetAsync("v1/scores/top");
        using var third = await service.Post(ServiceFixture.Body(TestRuns.Record(TestRuns.Run())));
        using var health = await service.Client.GetAsync("health");

        // The post and the read use up the two permits between them, so both count against one
        // limit and the third request gets 429. The health check still answers after that, as it
        // is not held to the limit.
        Assert.Equal([HttpStatusCode.Created, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.OK],
            [first.StatusCode, second.StatusCode, third.StatusCode, health.StatusCode]);
        // The post turned away by the limit must not have reached the table.
        Assert.Equal(1, await ServiceFixture.Scalar($"SELECT count(*) FROM {service.Table}"));
    }, ratePermits: 2);

    [PostgresFact]
    public Task The_log_names_the_database_host_and_never_the_password() => WithService(async service =>
    {
        // A refusal, a stored run and a health check come first, so that the log has lines from
        // each path before it is searched.
        using var bad = await service.Post(ServiceFixture.Body(TestRuns.Record(TestRuns.Run()), LeaderboardRecord.DataKey, "{not json"));
        using var good = await service.Post(ServiceFixture.Body(TestRuns.Record(TestRuns.Run())));
        using var health = await service.Client.GetAsync("health");

        var password = new Npgsql.NpgsqlConnectionStringBuilder(TestDatabase.ConnectionString).Password!;
        Assert.Contains(service.Log.Lines, l => l.Contains("database server 127.0.0.1"));
        Assert.All(service.Log.Lines, l => Assert.DoesNotContain(password, l));
    });

    [PostgresFact]
    public async Task Two_instances_on_one_table_start_together_and_store_a_run_posted_to_both_once()
    {
        // The random suffix keeps runs of the tests on one database from meeting in the same
        // table.
        var table = "scores_pair_" + Guid.NewGuid().ToString("N")[..12];
        // Both start at the same moment on a table that does not exist yet, so its creation has to
        // withstand a second instance doing the same.
        var instances = await Task.WhenAll(ServiceFixture.StartAsync(table: table), ServiceFixture.StartAsync(table: table));
        try
        {
            var body = ServiceFixture.Body(TestRuns.Record(TestRuns.Run()));

            var answers = await Task.WhenAll(instances.Select(i => i.Post(body)));

            // Either instance may win, so the answers are sorted by code: 200 comes before 201.
            Assert.Equal([HttpStatusCode.OK, HttpStatusCode.Created], answers.Select(a => a.StatusCode).Order());
            Assert.Equal(1, await ServiceFixture.Scalar($"SELECT count(*) FROM {table}"));
        }
        finally
        {
            foreach (var instance in instances) await instance.DisposeAsync();
        }
    }

    [PostgresFact]
    public async Task The_command_s_own_host_listens_on_loopback_with_the_same_routes_and_refuses_huge_bodies()
    {
        var table = "scores_kestrel_" + Guid.NewGuid().ToString("N")[..12];
        // Port 0 lets the system choose a free port, so the real address can be read from app.Urls
        // only after the start below.
        var app = LeaderboardServer.Build(new LeaderboardServerOptions { ConnectionString = TestDatabase.ConnectionString, Urls = "http://127.0.0.1:0", Table = table });
        await LeaderboardServer.StartAsync(app, migrate: true);
        try
        {
            using var store = new HttpLeaderboardStore(new Uri(app.Urls.First() + "/"));
            var record = TestRuns.Record(TestRuns.Run(), timestamp: 10);

            Assert.True(await store.AddAsync(record));
            var stored = Assert.Single(await store.TopScoresAsync(new ScoreQuery())).Record;
            // This host runs on the real clock, so the exact time of receipt is not known
            // beforehand. It is copied from the stored record here and checked against a range on
            // the next line, while the sent 10 must come back as the client's timestamp.
            Assert.Equal(record with { Timestamp = stored.Timestamp, ClientTimestamp = 10 }, stored);
            Assert.InRange(stored.Timestamp, LeaderboardTimestamp.FromUtc(DateTime.UtcNow) - 60, LeaderboardTimestamp.FromUtc(DateTime.UtcNow));
            using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First() + "/") };
            // Leading spaces are valid JSON, so the 100 KB of them make size the reason for the
            // refusal, and the answer is 413 rather than 400.
            using var huge = await http.PostAsync("v1/scores", new StringContent(new string(' ', 100 * 1024) + "{}", System.Text.Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.StatusCode);
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            // No fixture owns this table, so the test drops it, after the host has stopped using
            // it.
            await ServiceFixture.DropTable(table);
        }
    }

    [PostgresFact]
    public Task Health_checks_the_database() => WithService(async service =>
    {
        // GetFromJsonAsync throws on an error status, so this line checks success too.
        var answer = await service.Client.GetFromJsonAsync<JsonElement>("health");
        Assert.Equal("ok", answer.GetProperty("status").GetString());
    });

    [PostgresFact]
    public async Task A_table_made_before_run_ids_gains_them_with_its_rows_kept()
    {
        var table = "scores_old_" + Guid.NewGuid().ToString("N")[..12];
        // The table has no column for run ids or for the client's time, and one row with no data.
        // The closing SELECT 0 is there because Scalar reads a value back.
        await ServiceFixture.Scalar(
            $"CREATE TABLE {table} (id BIGSERIAL PRIMARY KEY, user_id TEXT NOT NULL, username TEXT NOT NULL, score BIGINT NOT NULL, \"timestamp\" BIGINT NOT NULL, data TEXT);" +
            $"INSERT INTO {table} (user_id, username, score, \"timestamp\", data) VALUES ('vm', 'vm', 136, 5, NULL); SELECT 0");
        await using var service = await ServiceFixture.StartAsync(table: table);
        using var store = service.Store();
        var record = TestRuns.Record(TestRuns.Run(), timestamp: 10);

        Assert.True(await store.AddAsync(record));
        // The second add returning false shows that the upgraded table also refuses a repeated run
        // id, not merely that it has the column.
        Assert.False(await store.AddAsync(record));

        // The old row comes back unchanged with no run id, and second, because the new run's score
        // is above its 136.
        Assert.Equal([service.Received(record), new LeaderboardRecord("vm", "vm", 136, 5, null)], (await store.TopScoresAsync(new ScoreQuery())).Select(r => r.Record));
    }

    [PostgresFact]
    public Task The_clients_outbox_stores_a_window_run_and_keeps_a_refused_one_aside() => WithService(async service =>
    {
        var folder = Directory.CreateTempSubdirectory("merla-outbox-").FullName;
        try
        {
            using var store = service.Store();
            var outbox = new LeaderboardService(store, folder, NullLogger.Instance, service.Clock);

            var run = TestRuns.Record(TestRuns.Run());

            var stored = await outbox.Submit(run);
            // A headless run is refused by the service for good, so sending it again would not
            // help.
            var refused = await outbox.Submit(TestRuns.Record(TestRuns.Run(size: null, mode: RunRecord.HeadlessMode)));

            // The outcome carries the run's page, and the service answers there with it.
            Assert.Equal(SubmissionOutcome.Stored("service localhost") with { Address = $"http://localhost/runs/{run.RunId}" }, stored with { Standing = null });
            using var page = await service.Client.GetAsync(stored.Address);
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            Assert.Contains($"<span class=\"score\">{Figures.Whole(run.Score)}</span>", await page.Content.ReadAsStringAsync());
            Assert.Equal(SubmissionState.NotStored, refused.State);
            // The reason passed on to the caller keeps the field the service named.
            Assert.Contains("data.mode", refused.Reason);
            // The refused record must leave the pending file, or each later resubmit would try it
            // again. It is kept in the rejected file instead, so the run is not lost.
            Assert.False(File.Exists(Path.Combine(folder, LeaderboardService.PendingFileName)));
            Assert.True(File.Exists(Path.Combine(folder, LeaderboardService.RejectedFileName)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    });
}
