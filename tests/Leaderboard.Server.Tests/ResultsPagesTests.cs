/*
 * Drives the HTML results pages through a running service: each test starts its own, posts runs
 * where it needs them, fetches pages and looks for exact pieces of markup. Html fetches a page and
 * checks its status and media type; RunLinks, NextLink and the generated patterns at the end read
 * run ids, places and the next address out of it. Those patterns and the quoted fragments follow
 * the page's markup closely, so a change to attribute order or wording there has to be matched
 * here. Time comes from the service's fake clock, which moves only when a test advances it.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.RegularExpressions;
using Merla.Leaderboards.Tests;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>The results pages over HTTP against a real PostgreSQL server: what they show, link, refuse and tell caches.</summary>
public sealed partial class ResultsPagesTests
{
    /// <summary>A run whose every test carries a full frame-time graph, as the game sends it, and a minute of frames at its average rate.</summary>
    internal static RunRecord Graphed(RunRecord run, string? preset = null) => run with
    {
        Tests = run.Tests.Select(t => TestRuns.Consistent(t with
        {
            Preset = preset ?? t.Preset, Frames = 60 * t.AvgFps, Seconds = 60, P95FrameMs = 0, P99FrameMs = Math.Min(41.3, 1000.0 / t.MinFps), OnePercentLowFps = 38.2,
            // Stalls only where a frame can be four times the fastest one.
            Stalls = 4000.0 / (t.MaxFps + 1) < 1000.0 / (t.MinFps + 0.5) ? 2 : 0,
        })).ToArray(),
    };

    /// <summary>
    /// Checks the status before the body is read, so an error page is not mistaken for the page
    /// asked for. Tests that need the headers or the final address call the client directly
    /// instead.
    /// </summary>
    private static async Task<string> Html(HttpClient client, string address, HttpStatusCode status = HttpStatusCode.OK)
    {
        using var response = await client.GetAsync(address);
        Assert.Equal(status, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Ids come in document order with repeats kept, so on the board the sequence is the ranking
    /// and a run listed twice shows up as a duplicate.
    /// </summary>
    private static IEnumerable<string> RunLinks(string html) => RunLink().Matches(html).Select(m => m.Groups[1].Value);

    /// <summary>
    /// The address sits in an attribute where an ampersand is written as an entity, so it must be
    /// decoded before it can be requested. Null means the page has no next link.
    /// </summary>
    private static string? NextLink(string html) => NextPage().Match(html) is { Success: true } m ? WebUtility.HtmlDecode(m.Groups[1].Value) : null;

    /// <summary>
    /// Posts 120 runs in an order unlike their ranking, follows the next links from the front page
    /// to the end, and compares ids, page lengths and places with values worked out from the
    /// records themselves.
    /// </summary>
    [PostgresFact]
    public async Task The_board_pages_through_every_run_in_rank_order_with_ties_split_across_pages_shown_once()
    {
        await using var service = await ServiceFixture.StartAsync();
        // 70 runs of one score and timestamp straddle the end of the first page, then 50 lower ones.
        var runs = Enumerable.Range(0, 70).Select(_ => TestRuns.Record(TestRuns.Run(60, 30, 10), timestamp: 50))
            .Concat(Enumerable.Range(0, 50).Select(i => TestRuns.Record(TestRuns.Run(50, 20 + i % 7, 5), timestamp: 100 - i)))
            .ToArray();
        // The service stamps them all at its one (fake) time of receipt, so equal scores keep the order they were stored in.
        var order = runs.Select((record, i) => (record, i)).OrderByDescending(r => r.record.Score).ThenBy(r => r.i)
            .Select(r => r.record.RunId!).ToArray();
        // Ten of the tied runs go first, the 50 lower ones next and the other 60 ties last. Index
        // order within each score is therefore still storage order, which is what the expected
        // order relies on.
        foreach (var record in runs.Take(10)) (await service.Post(ServiceFixture.Body(record))).Dispose();
        // Ties stored after the lower scores still sort into their place, in the order they were stored.
        foreach (var record in runs.Skip(70)) (await service.Post(ServiceFixture.Body(record))).Dispose();
        // The lower runs' own timestamps fall from 100 to 51 as their index rises, so a board that
        // sorted equal scores by the oldest of those timestamps would fail the order check.
        foreach (var record in runs.Skip(10).Take(60)) (await service.Post(ServiceFixture.Body(record))).Dispose();

        var shown = new List<string>();
        var places = new List<string>();
        var pages = new List<int>();
        string? address = "/";
        // Html insists on a 200 for each address, so a cursor the service refuses stops the test
        // here.
        while (address is not null)
        {
            var html = await Html(service.Client, address);
            var links = RunLinks(html).ToArray();
            pages.Add(links.Length);
            shown.AddRange(links);
            places.AddRange(Place().Matches(html).Select(m => m.Groups[1].Value));
            address = NextLink(html);
        }

        // The first page is all ties; the second holds the remaining 20 ties and 30 lower runs;
        // the third holds the last 20.
        Assert.Equal([50, 50, 20], pages);
        Assert.Equal(order, shown);
        // Equal scores share a place, on whichever page they fall.
        var scores = runs.ToDictionary(r => r.RunId!, r => r.Score);
        // A place is one more than the number of runs with a higher score: all 70 ties show 1, and
        // the best of the lower runs show 71, not 2. The format matches the page's thousands
        // separators.
        Assert.Equal(shown.Select(id => (1 + runs.Count(r => r.Score > scores[id])).ToString("N0", System.Globalization.CultureInfo.InvariantCulture)), places);
    }

    /// <summary>
    /// The filter choices are cached for a set lifetime while the rows are not, so the order
    /// matters: load the board, post the newcomer, load again, advance the clock, load once more.
    /// </summary>
    [PostgresFact]
    public async Task A_renderer_new_to_the_board_is_offered_once_its_choices_are_read_again_and_its_runs_at_once()
    {
        await using var service = await ServiceFixture.StartAsync();
        (await service.Post(ServiceFixture.Body(TestRuns.Record(Graphed(TestRuns.Run(60, 30, 10, renderer: "Radeon")))))).Dispose();
        // This first load also fills the cached choices before the newcomer exists; without it the
        // later loads would prove nothing about their age.
        Assert.Contains("<option value=\"Radeon\" dir=\"auto\">Radeon · 1 run</option>", WebUtility.HtmlDecode(await Html(service.Client, "/")));

        var newcomer = TestRuns.Record(Graphed(TestRuns.Run(90, 40, 20, renderer: "Vulkan")));
        (await service.Post(ServiceFixture.Body(newcomer))).Dispose();
        var soon = await Html(service.Client, "/");
        // Moves the fake clock by exactly the cache's lifetime, so the choices must count as
        // expired at that very moment, not only after it.
        service.Clock.Advance(BoardChoicesCache.Lifetime);
        var later = await Html(service.Client, "/");

        // The newcomer has the higher rates, so it belongs at the top as soon as it is stored.
        Assert.Equal(newcomer.RunId, RunLinks(soon).First());
        Assert.DoesNotContain("Vulkan</option>", soon);
        Assert.Contains("<option value=\"Vulkan\" dir=\"auto\">Vulkan · 1 run</option>", WebUtility.HtmlDecode(later));
    }

    /// <summary>
    /// Leaves the default ranking, 1280x720 on real time, without runs and fills three others with
    /// 3, 1 and 5. What the board opens on then depends on how much of the ranking the address
    /// names.
    /// </summary>
    [PostgresFact]
    public async Task An_empty_default_ranking_opens_on_the_ranking_with_the_most_runs_and_says_so_but_an_asked_for_one_stays()
    {
        await using var service = await ServiceFixture.StartAsync();
        var big = Enumerable.Range(0, 3).Select(i => TestRuns.Record(Graphed(TestRuns.Run(60, 30 + i, 10, size: "1920x1080")))).ToArray();
        var small = TestRuns.Record(Graphed(TestRuns.Run(60, 30, 10, size: "800x600")));
        // Five runs make this the busiest ranking overall, but it is on the other clock, so it
        // must drop out once the address asks for real time.
        var fixedFrames = Enumerable.Range(0, 5).Select(_ => TestRuns.Record(Graphed(TestRuns.Run(60, 30, 10, size: "640x360", clock: RunRecord.FixedFramesClock)))).ToArray();
        foreach (var record in big.Append(small).Concat(fixedFrames)) (await service.Post(ServiceFixture.Body(record))).Dispose();

        var opened = WebUtility.HtmlDecode(await Html(service.Client, "/"));
        var onReal = WebUtility.HtmlDecode(await Html(service.Client, "/?clock=real"));
        // Naming the size, even the default one, counts as a choice: the board stays on it and
        // shows it empty.
        var asked = WebUtility.HtmlDecode(await Html(service.Client, "/?size=1280x720"));

        // The busiest ranking of all is the fixed-frame one; on the real clock, 1920x1080.
        Assert.Contains("No runs at 1280x720 on real time yet: this is 640x360 on the fixed-frame clock, the ranking with the most runs.", opened);
        Assert.Equal(5, RunLinks(opened).Count());
        // The canonical link names the ranking actually shown, not the bare address that led to
        // it.
        Assert.Equal("http://localhost/?size=640x360&clock=fixed-frames", Regex.Match(opened, "<link rel=\"canonical\" href=\"([^\"]*)\"").Groups[1].Value);
        Assert.Contains("this is 1920x1080 on real time", onReal);
        Assert.Equal(big.OrderByDescending(r => r.Score).Select(r => r.RunId!), RunLinks(onReal));
        Assert.Contains("<option value=\"1920x1080\" selected>1920x1080 · 3 runs</option>", onReal);
        Assert.Contains("<option value=\"800x600\">800x600 · 1 run</option>", onReal);
        Assert.DoesNotContain("No runs at", asked);
        Assert.Contains("No runs of this kind yet.", asked);
        // An empty size is still listed when it is the one selected, so the form agrees with the
        // page.
        Assert.Contains("<option value=\"1280x720\" selected>1280x720 · no runs</option>", asked);
        // The three runs average 30, 31 and 32 frames per second; the middle one scores 1,010,
        // where the same run at 30 scores 1,000.
        Assert.Contains("median 1,010", onReal);
        Assert.Contains("<rect class=\"bar\"", onReal);
    }

    /// <summary>
    /// Five runs, of which three share the default size and clock. The other two have high rates,
    /// so they would lead the list if size or clock failed to keep them apart.
    /// </summary>
    [PostgresFact]
    public async Task The_board_shows_one_size_and_clock_narrowed_to_a_renderer_and_preset_and_ranks_within_the_size_and_clock()
    {
        await using var service = await ServiceFixture.StartAsync();
        var low = TestRuns.Record(Graphed(TestRuns.Run(90, 40, 20, renderer: "Radeon"), preset: "Low"));
        var high = TestRuns.Record(Graphed(TestRuns.Run(60, 30, 10, renderer: "Radeon"), preset: "High"));
        var other = TestRuns.Record(Graphed(TestRuns.Run(99, 50, 30, renderer: "GeForce"), preset: "Low"));
        var small = TestRuns.Record(Graphed(TestRuns.Run(99, 99, 60, size: "800x600"), preset: "Low"));
        var fixedClock = TestRuns.Record(Graphed(TestRuns.Run(99, 99, 60, clock: RunRecord.FixedFramesClock), preset: "Low"));
        foreach (var record in new[] { low, high, other, small, fixedClock }) (await service.Post(ServiceFixture.Body(record))).Dispose();

        var all = await Html(service.Client, "/");
        var narrowed = await Html(service.Client, "/?size=1280x720&clock=real&renderer=Radeon&preset=Low");
        var fixedFrames = await Html(service.Client, "/?clock=fixed-frames");

        // Best first, by average rates of 50, 40 and 30.
        Assert.Equal([other.RunId!, low.RunId!, high.RunId!], RunLinks(all));
        Assert.Equal([low.RunId!], RunLinks(narrowed));
        Assert.Contains("<td>2</td>", narrowed); // second among every 1280x720 real-clock run, whatever the filter
        Assert.Equal([fixedClock.RunId!], RunLinks(fixedFrames));
        // Each filter lists what the board has, with its runs, narrowed by the other filters chosen.
        (all, narrowed) = (WebUtility.HtmlDecode(all), WebUtility.HtmlDecode(narrowed));
        Assert.Contains("<option value=\"GeForce\" dir=\"auto\">GeForce · 1 run</option>", all);
        Assert.Contains("<option value=\"Radeon\" dir=\"auto\">Radeon · 2 runs</option>", all);
        Assert.Contains("<option value=\"800x600\">800x600 · 1 run</option>", all);
        Assert.Contains("<option value=\"1280x720\" selected>1280x720 · 3 runs</option>", all);
        Assert.Contains("<option value=\"Low\" dir=\"auto\">Low · 2 runs</option>", all);
        // A filter's counts ignore its own choice but obey the others. Low falls from 2 runs to 1
        // because Radeon is chosen, while GeForce stays on offer with the 1 run it has at Low.
        Assert.Contains("<option value=\"Low\" selected dir=\"auto\">Low · 1 run</option>", narrowed);
        Assert.Contains("<option value=\"GeForce\" dir=\"auto\">GeForce · 1 run</option>", narrowed);
        Assert.Contains("<option value=\"Radeon\" selected dir=\"auto\">Radeon · 1 run</option>", narrowed);
        // The clock's counts reach across sizes: three runs at 1280x720 and one at 800x600 make 4.
        Assert.Contains(">real time · 4 runs</option>", all);
        Assert.Contains(">fixed frames · 1 run</option>", all);
        // The JSON list takes the same two filters by the same names and must pick the same run.
        using var api = await service.Client.GetAsync("v1/scores/top?preset=Low&renderer=Radeon");
        Assert.Equal([low.RunId], (await api.Content.ReadFromJsonAsync<LeaderboardRow[]>())!.Select(r => r.Record.RunId));
    }

    /// <summary>
    /// Sends markup in the player's name and machine fields, and then checks the page's figures,
    /// its graphs and a conditional second request.
    /// </summary>
    [PostgresFact]
    public async Task A_run_s_page_shows_its_figures_and_graphs_escapes_what_the_player_sent_and_can_be_cached()
    {
        await using var service = await ServiceFixture.StartAsync();
        var hostile = "<script>alert('x')</script>";
        var run = Graphed(TestRuns.Run(60, 30, 10)) with { Machine = new RunMachine(hostile, "Desk\"><img src=x>", "CPU", 8, 16000, "Linux") };
        var other = TestRuns.Record(Graphed(TestRuns.Run(90, 40, 20)));
        (await service.Post(ServiceFixture.Body(TestRuns.Record(run, name: hostile)))).Dispose();
        (await service.Post(ServiceFixture.Body(other))).Dispose();

        // The id is sent in upper case, so the lookup must not depend on the case of its letters.
        using var response = await service.Client.GetAsync($"/runs/{run.RunId.ToUpperInvariant()}");
        var html = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The page uses no script or image of its own, so either tag could only have come from the
        // player's text. The escaped form must be present too, which shows the name was kept and
        // not just dropped.
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<img", html, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("&lt;script&gt;", html);
        Assert.Contains("<span class=\"score\">1,000</span>", html);
        // One line for each of the run's three tests, with 240 points each: 239 followed by a
        // space and a last one without.
        Assert.Equal(3, Regex.Count(html, "<polyline class=\"line a\" points=\"(?:[0-9.]+,[0-9.]+ ){239}[0-9.]+,[0-9.]+\""));
        Assert.Contains(">ms</text>", html);
        Assert.Contains("Rank 2 of 2", html);
        Assert.Contains($"href=\"/compare/{run.RunId}/{other.RunId}\"", html);
        // Filtering the list by what the page contains makes a failure show which figure is
        // missing. 1,800 is 60 seconds at 30 frames a second; 41.3 is the smaller of 41.3 and 1000
        // / 10.
        Assert.Equal(["1,800", "60.0", "38.2", "41.3"], new[] { "1,800", "60.0", "38.2", "41.3" }.Where(html.Contains));
        Assert.Contains("max-age", response.Headers.CacheControl?.ToString());
        Assert.NotNull(response.Headers.ETag);

        using var again = new HttpRequestMessage(HttpMethod.Get, $"/runs/{run.RunId}");
        // Sending the tag back must give a 304, even though this request spells the id as the
        // record does and the first one used upper case.
        again.Headers.IfNoneMatch.Add(response.Headers.ETag!);
        using var cached = await service.Client.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, cached.StatusCode);
    }

    /// <summary>
    /// Stores a quiet run and a copy of it with two altered tests, so that the warnings on one page
    /// can be set against their absence on the other.
    /// </summary>
    [PostgresFact]
    public async Task A_run_s_page_warns_of_a_disturbed_test_and_of_samples_drawn_other_than_asked_and_a_quiet_run_s_page_of_nothing()
    {
        await using var service = await ServiceFixture.StartAsync();
        var quiet = Graphed(TestRuns.Run(60, 30, 10));
        // A copy of the array: the changes below must not reach the quiet run, which is posted as
        // well.
        var tests = quiet.Tests.ToArray();
        // Index 1 is test 2 on the page, which counts from one, and 2.31 cores are shown as 2.3.
        tests[1] = tests[1] with { Disturbance = new TestDisturbance { OtherCores = 2.31, StealCores = 0, LoadAverageStart = 9.5, LoadAverageEnd = 12, Disturbed = true } };
        tests[2] = tests[2] with { Preset = "High", Samples = 4, RequestedSamples = 2 };
        // The copy needs an id of its own to be stored and addressed as a separate run.
        var disturbed = quiet with { RunId = Guid.NewGuid().ToString(), Tests = tests };
        (await service.Post(ServiceFixture.Body(TestRuns.Record(quiet)))).Dispose();
        (await service.Post(ServiceFixture.Body(TestRuns.Record(disturbed)))).Dispose();

        var html = await Html(service.Client, $"/runs/{disturbed.RunId}");
        var calm = await Html(service.Client, $"/runs/{quiet.RunId}");

        Assert.Contains("<p class=\"warning\">Other programs used 2.3 cores during test 2: the result may be low.</p>", html);
        Assert.Contains("Test 3 was drawn with 4 samples per pixel where High asks for 2: it is ranked under the count drawn.", html);
        Assert.Contains("High (4x drawn)", html);
        Assert.DoesNotContain("class=\"warning\"", calm);
    }

    [PostgresFact]
    public async Task Every_page_tells_the_browser_to_run_no_script_not_to_sniff_and_to_send_no_referrer()
    {
        await using var service = await ServiceFixture.StartAsync();
        var (a, b) = (TestRuns.Record(Graphed(TestRuns.Run())), TestRuns.Record(Graphed(TestRuns.Run(size: "800x600"))));
        (await service.Post(ServiceFixture.Body(a))).Dispose();
        (await service.Post(ServiceFixture.Body(b))).Dispose();

        // Covers the board, a run, a comparison, a page for an id that was never stored, and the
        // stylesheet, since the headers must be on error answers and static content too. The
        // status is left unchecked because one of these is a 404.
        foreach (var address in new[] { "/", $"/runs/{a.RunId}", $"/compare/{a.RunId}/{b.RunId}", "/runs/" + Guid.NewGuid(), "/site.css" })
        {
            using var response = await service.Client.GetAsync(address);
            var policy = string.Join(";", response.Headers.GetValues("Content-Security-Policy"));
            Assert.Contains("default-src 'none'", policy);
            Assert.Contains("style-src 'self'", policy);
            Assert.DoesNotContain("unsafe-inline", policy);
            // GetValues throws when the header is missing and Single fails when it is sent twice,
            // so both mistakes are caught.
            Assert.Equal("nosniff", Assert.Single(response.Headers.GetValues("X-Content-Type-Options")));
            Assert.Equal("no-referrer", Assert.Single(response.Headers.GetValues("Referrer-Policy")));
        }
    }

    [PostgresFact]
    public async Task The_comparison_page_shows_the_app_s_figures_and_warns_when_the_runs_are_ranked_apart()
    {
        await using var service = await ServiceFixture.StartAsync();
        var a = TestRuns.Record(Graphed(TestRuns.Run(60, 30, 10)));
        // Only the different size sets the two runs' rankings apart; the higher rates give the
        // second run the better score that the marked cell below needs.
        var b = TestRuns.Record(Graphed(TestRuns.Run(66, 33, 11, size: "800x600")));
        (await service.Post(ServiceFixture.Body(a))).Dispose();
        (await service.Post(ServiceFixture.Body(b))).Dispose();

        var html = await Html(service.Client, $"/compare/{a.RunId}/{b.RunId}");
        // The second id arrives in upper case with a space on either side, as a pasted one might,
        // and must still be recognised.
        using var form = await service.Client.GetAsync($"/compare?a={a.RunId}&b=%20{b.RunId!.ToUpperInvariant()}%20");

        Assert.Contains("The board ranks these runs apart", html);
        Assert.Contains("<li dir=\"auto\">Render size: 1280x720 / 800x600</li>", html);
        // The expected text comes from the same comparison code the page is held to, so rounding
        // and sign are not spelled out a second time here.
        var change = RunComparison.PercentText(RunComparison.PercentChange(a.Score, b.Score));
        Assert.Contains($"<td class=\"number better\">{change}</td>", WebUtility.HtmlDecode(html));
        // The run page's form lands on the comparison's own address, ids in the board's spelling.
        Assert.Equal(HttpStatusCode.OK, form.StatusCode);
        // The client follows the redirect, and the response's request then holds the address it
        // ended on.
        Assert.Equal($"/compare/{a.RunId}/{b.RunId}", form.RequestMessage?.RequestUri?.AbsolutePath);
    }

    /// <summary>
    /// An id in the path that is malformed or unknown is a 404, while bad ids in the comparison
    /// form and bad board filters are a 400. The cases with %00 and %1B send control characters;
    /// PostgreSQL text cannot hold the first of them.
    /// </summary>
    [PostgresTheory]
    [InlineData("/runs/0f8fad5b-d9cb-469f-a165-70867728950e", HttpStatusCode.NotFound, "No such run")]
    [InlineData("/runs/not-a-run", HttpStatusCode.NotFound, "No such run")]
    [InlineData("/compare/0f8fad5b-d9cb-469f-a165-70867728950e/not-a-run", HttpStatusCode.NotFound, "No such run")]
    [InlineData("/compare?a=1&b=2", HttpStatusCode.BadRequest, "Not a run id")]
    [InlineData("/?size=big", HttpStatusCode.BadRequest, "Not a page of the board")]
    [InlineData("/?clock=sundial", HttpStatusCode.BadRequest, "Not a page of the board")]
    [InlineData("/?after=1.2", HttpStatusCode.BadRequest, "Not a page of the board")]
    [InlineData("/?after=1.2.-3", HttpStatusCode.BadRequest, "Not a page of the board")]
    [InlineData("/?renderer=llvm%00pipe", HttpStatusCode.BadRequest, "Not a page of the board")]
    [InlineData("/?preset=%1B", HttpStatusCode.BadRequest, "Not a page of the board")]
    public async Task An_address_the_board_has_no_page_for_gets_a_page_saying_so(string address, HttpStatusCode status, string heading)
    {
        await using var service = await ServiceFixture.StartAsync();

        // The helper also requires HTML, so a bare status or a JSON problem would not pass for the
        // error page.
        var html = await Html(service.Client, address, status);

        Assert.Contains($"<h1>{heading}</h1>", html);
        Assert.Contains("<title>", html);
    }

    /// <summary>
    /// Takes lower-case ids of 36 characters, and the closing quote right after keeps longer
    /// addresses under the same path from matching.
    /// </summary>
    [GeneratedRegex("href=\"/runs/([0-9a-f-]{36})\"")]
    private static partial Regex RunLink();

    /// <summary>
    /// Only a row whose first cell is a plain number counts, so header rows and other tables that
    /// start with text are passed over. Commas are allowed for places from 1,000 up.
    /// </summary>
    [GeneratedRegex("<tr>\\s*<td>([0-9,]+)</td>")]
    private static partial Regex Place();

    /// <summary>
    /// Needs rel before href. If the page's markup changed that order, NextLink would return null
    /// and the board walk would stop after its first 50 runs.
    /// </summary>
    [GeneratedRegex("<a rel=\"next\" href=\"([^\"]+)\"")]
    private static partial Regex NextPage();
}
