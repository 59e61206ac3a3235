/*
 * Starts the service with a table of its own for each test, posts records where needed, and reads
 * back what link previews, crawlers and browsers would fetch. Pages are searched with the two
 * generated patterns at the end, and images are decoded to check their size and pixels, not just
 * their content type. HEAD is checked by sending it beside a GET and comparing the two answers
 * through the Headers helper.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.RegularExpressions;
using Merla.Leaderboards.Tests;
using SkiaSharp;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>
/// What other programs read from the pages: link previews and their result cards, HEAD on every GET route,
/// the favicon and the canonical links.
/// </summary>
public sealed partial class SharedLinksTests
{
    [PostgresFact]
    public async Task A_run_pages_preview_points_at_a_png_result_card_of_its_stated_size_drawn_from_the_record_with_its_own_etag()
    {
        await using var service = await ServiceFixture.StartAsync();
        var record = TestRuns.Record(ResultsPagesTests.Graphed(TestRuns.Run(60, 30, 10)), name: "Ada");
        (await service.Post(ServiceFixture.Body(record))).Dispose();

        var page = await service.Client.GetStringAsync($"runs/{record.RunId}");
        // Attribute values are HTML-encoded in the page, so they are decoded before comparing.
        // ToDictionary throws on a repeated name, so a preview tag written twice fails the test as
        // well.
        var tags = MetaTag().Matches(page).ToDictionary(m => m.Groups[1].Value, m => WebUtility.HtmlDecode(m.Groups[2].Value));
        Assert.Equal("summary_large_image", tags["twitter:card"]);
        Assert.Equal("1,000 points by Ada", tags["og:title"]);
        // "The only run" holds because the fixture's table is new and this is the single record
        // posted to it.
        Assert.Equal("1,000 points at 1280x720 · the only 1280x720 run · llvmpipe", tags["og:description"]);
        Assert.Equal($"http://localhost/runs/{record.RunId}", tags["og:url"]);
        var image = new Uri(tags["og:image"]);
        Assert.Equal($"http://localhost/runs/{record.RunId}/card.png", image.ToString());

        using var response = await service.Client.GetAsync(image);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        var png = await response.Content.ReadAsByteArrayAsync();
        using var card = SKBitmap.Decode(png);
        Assert.NotNull(card);
        // The size stated in the tags, the decoded size and the constants must all agree; changing
        // the card's size in one place only fails here.
        Assert.Equal((int.Parse(tags["og:image:width"]), int.Parse(tags["og:image:height"])), (card.Width, card.Height));
        Assert.Equal((ResultCard.Width, ResultCard.Height), (card.Width, card.Height));
        // Not one colour: the score, the tests and the machine are drawn on it.
        var colours = new HashSet<SKColor>();
        // Sampling each third pixel both ways reads about a ninth of the card, which is enough to
        // count colours.
        for (int y = 0; y < card.Height; y += 3) for (int x = 0; x < card.Width; x += 3) colours.Add(card.GetPixel(x, y));
        Assert.True(colours.Count > 20, $"{colours.Count} colours");
        Assert.True(Inked(card, new SKRectI(60, 170, 600, 280)), "no score drawn where the score goes");

        var etag = response.Headers.ETag;
        Assert.NotNull(etag);
        // Sends the tag back as a client with a cached copy would; the answer must be 304 and
        // repeat the same tag.
        using var again = new HttpRequestMessage(HttpMethod.Get, image);
        again.Headers.IfNoneMatch.Add(etag);
        using var notModified = await service.Client.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);
        Assert.Equal(etag, notModified.Headers.ETag);
        // The card is kept by run id: the second fetch is the same bytes.
        Assert.Equal(png, await service.Client.GetByteArrayAsync(image));
    }

    /// <summary>
    /// One id is malformed and the other is well formed but absent from the new table; both must
    /// give the same 404.
    /// </summary>
    [PostgresTheory]
    [InlineData("not-a-uuid")]
    [InlineData("0f8fad5b-d9cb-469f-a165-70867728950e")]
    public async Task A_card_of_a_run_that_is_not_stored_is_404(string runId)
    {
        await using var service = await ServiceFixture.StartAsync();
        using var response = await service.Client.GetAsync($"runs/{runId}/card.png");
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [PostgresFact]
    public async Task Head_answers_every_get_route_with_the_gets_status_and_headers_and_no_body()
    {
        await using var service = await ServiceFixture.StartAsync();
        var a = TestRuns.Record(ResultsPagesTests.Graphed(TestRuns.Run(60, 30, 10)));
        var b = TestRuns.Record(ResultsPagesTests.Graphed(TestRuns.Run(66, 33, 11)));
        foreach (var record in new[] { a, b }) (await service.Post(ServiceFixture.Body(record))).Dispose();
        // Error answers are covered too: the list ends with a run id made up on the spot and a
        // size that cannot be read.
        string[] routes =
        [
            "/", "/?size=800x600", $"/runs/{a.RunId}", $"/runs/{a.RunId}/card.png", $"/compare/{a.RunId}/{b.RunId}", $"/compare?a={a.RunId}&b={b.RunId}",
            "/site.css", "/icon.svg", "/favicon.ico", "/health", "/v1/scores/top?count=5", $"/v1/runs/{a.RunId}", $"/runs/{Guid.NewGuid()}", "/?size=huge",
        ];
        // This client follows no redirects, so a redirecting route is compared by its own answer
        // and not by its target's.
        using var client = service.DirectClient();
        foreach (var route in routes)
        {
            using var get = await client.GetAsync(route);
            var body = await get.Content.ReadAsByteArrayAsync();
            using var head = await client.SendAsync(new HttpRequestMessage(HttpMethod.Head, route));
            Assert.True(get.StatusCode == head.StatusCode, $"{route}: GET {get.StatusCode}, HEAD {head.StatusCode}");
            Assert.True((await head.Content.ReadAsByteArrayAsync()).Length == 0, $"{route}: HEAD has a body");
            Assert.Equal(Headers(get), Headers(head));
            // The Headers helper leaves out Content-Length, so it is checked here: a HEAD must
            // state the length of the body the GET really sent.
            if (get.StatusCode == HttpStatusCode.OK) Assert.Equal(body.Length, head.Content.Headers.ContentLength);
        }
    }

    [PostgresFact]
    public async Task The_favicon_is_an_icon_file_holding_the_sites_icon_as_a_32_px_png()
    {
        await using var service = await ServiceFixture.StartAsync();
        using var response = await service.Client.GetAsync("/favicon.ico");
        Assert.Equal("image/x-icon", response.Content.Headers.ContentType?.MediaType);
        var ico = await response.Content.ReadAsByteArrayAsync();
        // An icon file opens with a zero word, type 1 and an image count of 1, each in two bytes
        // with the low byte first; the first entry then begins with its width and height, 32 by
        // 32.
        Assert.Equal(new byte[] { 0, 0, 1, 0, 1, 0, 32, 32 }, ico[..8]);
        // The entry starts at byte 6 and holds the image's length 8 bytes in and its offset 12
        // bytes in, hence 14 and 18.
        int length = BitConverter.ToInt32(ico, 14), offset = BitConverter.ToInt32(ico, 18);
        // The image must end exactly where the file does, with nothing cut off or left over.
        Assert.Equal(ico.Length, offset + length);
        using var icon = SKBitmap.Decode(ico[offset..]);
        Assert.Equal((32, 32), (icon.Width, icon.Height));
        Assert.Equal(SKColor.Parse("#1d3557"), icon.GetPixel(16, 28));
    }

    /// <summary>
    /// The public address is given with a trailing slash and expected without it, since the path
    /// that follows brings its own.
    /// </summary>
    [PostgresTheory]
    [InlineData(null, "http://localhost")]
    [InlineData("https://board.example.org/", "https://board.example.org")]
    public async Task Every_page_names_its_own_address_as_canonical_at_the_public_address_when_one_is_set(string? publicUrl, string origin)
    {
        await using var service = await ServiceFixture.StartAsync(configure: options => options with { PublicUrl = publicUrl });
        var a = TestRuns.Record(ResultsPagesTests.Graphed(TestRuns.Run(60, 30, 10)));
        (await service.Post(ServiceFixture.Body(a))).Dispose();
        // Maps each path requested to the canonical path expected. The bare front page names its
        // default filters, and an upper-case run id comes back in its stored form. Null stands for
        // the requested path itself, used for an id made malformed by its extra "x".
        var pages = new Dictionary<string, string>
        {
            ["/"] = "/?size=1280x720&clock=real",
            ["/?size=1280x720&clock=real&renderer=llvmpipe"] = "/?size=1280x720&clock=real&renderer=llvmpipe",
            [$"/runs/{a.RunId!.ToUpperInvariant()}"] = $"/runs/{a.RunId}",
            [$"/compare/{a.RunId}/{a.RunId}"] = $"/compare/{a.RunId}/{a.RunId}",
            [$"/runs/{Guid.NewGuid():D}x"] = null!,
        };
        foreach (var (path, canonical) in pages)
        {
            // GetStringAsync would throw on an error status; this way an error page's HTML can be
            // read too.
            var html = await (await service.Client.GetAsync(path)).Content.ReadAsStringAsync();
            var link = WebUtility.HtmlDecode(Canonical().Match(html).Groups[1].Value);
            Assert.Equal(origin + (canonical ?? path), link);
        }
    }

    /// <summary>True when the area holds light ink on the card's dark ground.</summary>
    private static bool Inked(SKBitmap card, SKRectI area)
    {
        // The right and bottom edges are not included. The scan stops at the first pixel with all
        // three channels above 200, so a single light pixel is enough.
        for (int y = area.Top; y < area.Bottom; y++)
            for (int x = area.Left; x < area.Right; x++)
                if (card.GetPixel(x, y) is var c && c.Red > 200 && c.Green > 200 && c.Blue > 200) return true;
        return false;
    }

    /// <summary>The response's headers but its date, which moves between the two requests.</summary>
    private static string Headers(HttpResponseMessage response) => string.Join("\n",
        response.Headers.Concat(response.Content.Headers).Where(h => h.Key != "Date" && h.Key != "Content-Length")
            .OrderBy(h => h.Key, StringComparer.Ordinal).Select(h => $"{h.Key}: {string.Join(", ", h.Value)}"));

    /// <summary>
    /// Group 1 is the tag's name and group 2 its still encoded content. The name must come before
    /// the content, so a page that swaps the attributes yields no match.
    /// </summary>
    [GeneratedRegex("<meta (?:property|name)=\"([a-z:_]+)\" content=\"([^\"]*)\"")]
    private static partial Regex MetaTag();

    /// <summary>
    /// Without a match group 1 is empty, so a page lacking the link fails the comparison and does
    /// not throw.
    /// </summary>
    [GeneratedRegex("<link rel=\"canonical\" href=\"([^\"]*)\"")]
    private static partial Regex Canonical();
}
