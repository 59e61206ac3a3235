/*
 * Checks the paged score list over HTTP: each test starts its own service, and those that need
 * rows post runs and read them back. NextLink takes the following page's address out of a
 * response's Link header, and the tests hand it straight back to the client, so the cursor and
 * filters travel only inside that address. A null from it marks the last page and ends the walk.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Merla.Leaderboards.Tests;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>GET /v1/scores/top in pages: the web board's keyset cursor in a next link, ranks counted on, rows without their record unless asked.</summary>
public sealed class JsonPagingTests
{
    [PostgresFact]
    public async Task Following_the_next_links_walks_the_whole_board_once_in_order_with_ranks_counted_on()
    {
        await using var service = await ServiceFixture.StartAsync();
        // Seven runs, three of them tied on score, which only the cursor's receipt time and id keep apart.
        foreach (var (avg, i) in new[] { 40, 25, 25, 25, 30, 35, 20 }.Select((avg, i) => (avg, i)))
        {
            using var posted = await service.Post(ServiceFixture.Body(TestRuns.Record(TestRuns.Run(avg * 2, avg, avg / 2), $"run {i}")));
            Assert.Equal(HttpStatusCode.Created, posted.StatusCode);
            service.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        // The same list in one request is the yardstick for the pages. A count of 101 is refused,
        // as the cases below show.
        var whole = await service.Client.GetFromJsonAsync<LeaderboardRow[]>("v1/scores/top?count=100");

        var pages = new List<LeaderboardRow[]>();
        string? next = "v1/scores/top?count=3";
        while (next is not null)
        {
            using var response = await service.Client.GetAsync(next);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            pages.Add((await response.Content.ReadFromJsonAsync<LeaderboardRow[]>())!);
            next = NextLink(response);
        }

        // Seven rows at three a page: averages 40, 35, 30, then the three 25s, then 20. Tied runs
        // still get ranks of their own here: 4, 5 and 6.
        Assert.Equal([3, 3, 1], pages.Select(p => p.Length));
        Assert.Equal(whole!.Select(r => (r.Rank, r.Record.RunId)), pages.SelectMany(p => p).Select(r => (r.Rank, r.Record.RunId)));
        Assert.Equal(Enumerable.Range(1, 7), pages.SelectMany(p => p).Select(r => r.Rank));
    }

    [PostgresFact]
    public async Task Rows_carry_their_record_only_when_asked_and_the_next_link_keeps_the_filters()
    {
        await using var service = await ServiceFixture.StartAsync();
        foreach (var avg in new[] { 20, 30, 40 })
        {
            using var posted = await service.Post(ServiceFixture.Body(TestRuns.Record(TestRuns.Run(avg * 2, avg, avg / 2))));
            Assert.Equal(HttpStatusCode.Created, posted.StatusCode);
        }

        var lean = await service.Client.GetFromJsonAsync<JsonElement>("v1/scores/top?count=2&size=1280x720");
        using var full = await service.Client.GetAsync("v1/scores/top?count=2&size=1280x720&include=record");
        // Three runs match and the page holds two, so a next link has to be there.
        var next = NextLink(full)!;
        var rest = await service.Client.GetFromJsonAsync<LeaderboardRow[]>(next);

        // Read as raw JSON because the property must be present and null: GetProperty throws when
        // the record or its data is missing altogether.
        Assert.All(lean.EnumerateArray(), row => Assert.Equal(JsonValueKind.Null, row.GetProperty("record").GetProperty(LeaderboardRecord.DataKey).ValueKind));
        Assert.All((await full.Content.ReadFromJsonAsync<LeaderboardRow[]>())!, row => Assert.NotNull(row.Record.Data));
        Assert.Contains("size=1280x720", next);
        Assert.Contains("include=record", next);
        Assert.NotNull(Assert.Single(rest!).Record.Data);
        Assert.Equal(3, rest![0].Rank);
    }

    [PostgresTheory]
    [InlineData("after=12.x.3", "after")]
    [InlineData("after=1.2", "after")]
    [InlineData("from=0", "from")]
    [InlineData("from=many", "from")]
    [InlineData("include=everything", "include")]
    [InlineData("count=101", "count")]
    public async Task A_bad_page_address_is_a_400_naming_its_field(string query, string field)
    {
        await using var service = await ServiceFixture.StartAsync();

        using var response = await service.Client.GetAsync("v1/scores/top?" + query);
        var problem = await response.Content.ReadFromJsonAsync<JsonElement>();

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // Exactly one name, so a bad value must not bring complaints about other fields with it.
        Assert.Equal([field], problem.GetProperty("errors").EnumerateObject().Select(e => e.Name));
    }

    /// <summary>
    /// Null when the header is absent. More than one link, or one with another relation, fails the
    /// test instead of ending a walk early.
    /// </summary>
    private static string? NextLink(HttpResponseMessage response)
    {
        if (!response.Headers.TryGetValues("Link", out var links)) return null;
        var link = Assert.Single(links);
        Assert.EndsWith("; rel=\"next\"", link);
        // Keeps what stands between the angle brackets and drops the leading slash, leaving an
        // address relative to the client's base address.
        return link[1..link.IndexOf('>')].TrimStart('/');
    }
}
