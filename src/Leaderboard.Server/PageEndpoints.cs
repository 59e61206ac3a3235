/*
 * Answers the GET addresses of the results site. Map binds each route to a handler; the page
 * handlers check the address, read what they need through ScoreTable, gather it into a view and
 * hand that to PageRenderer, while the card, icons and style sheet are answered directly. Ids pass
 * through Guid parsing and RunIds.Canonical before a lookup, so differently written forms of one
 * id reach the same run. A malformed id, an unknown run and a record that no longer parses all
 * give the same 404. The path helpers build the canonical links and the form's redirect, so they
 * must stay in step with the route patterns in Map.
 */
using System.Reflection;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Merla.Leaderboards.Server.Pages;

namespace Merla.Leaderboards.Server;

/// <summary>The results pages: the board at /, a run at /runs/{run id}, two runs at /compare/{a}/{b}; plain HTML and one style sheet.</summary>
internal static class PageEndpoints
{
    public const int RowsPerPage = 50;
    public const string StyleSheetPath = "/site.css";
    public const string IconPath = "/icon.svg";
    public const string CompareFormPath = "/compare";
    public const string FaviconPath = "/favicon.ico";

    private const string Icon =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 16 16\"><rect width=\"16\" height=\"16\" rx=\"3\" fill=\"#1d3557\"/>" +
        "<polyline points=\"2,12 6,7 9,10 14,3\" fill=\"none\" stroke=\"#f1c40f\" stroke-width=\"2\"/></svg>";

    /// <summary>
    /// Read once, when the type is first initialised, and then served from memory to every request.
    /// </summary>
    private static readonly string Sheet = ReadSheet();
    private static readonly byte[] Favicon = SiteIcon.Ico();

    /// <summary>
    /// Escaping keeps an id within one path segment: "a/b" becomes "a%2Fb" and cannot turn into a
    /// further segment.
    /// </summary>
    public static string RunPath(string runId) => "/runs/" + Uri.EscapeDataString(runId);

    public static string CardPath(string runId) => RunPath(runId) + "/card.png";

    public static string ComparePath(string a, string b) => "/compare/" + Uri.EscapeDataString(a) + "/" + Uri.EscapeDataString(b);

    /// <summary>
    /// Handler parameters bind by name, from the route where the pattern has that name and
    /// otherwise from the query. Renaming a string parameter such as size, after, a or b therefore
    /// changes the public address.
    /// </summary>
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/", Board);
        routes.MapGet("/runs/{runId}", Run);
        routes.MapGet("/runs/{runId}/card.png", Card);
        routes.MapGet("/compare/{a}/{b}", Compare);
        routes.MapGet(CompareFormPath, CompareForm);
        routes.MapGet(StyleSheetPath, StyleSheet);
        routes.MapGet(IconPath, (HttpContext context) => Asset(context, Icon, "image/svg+xml"));
        // Served as bytes, so it cannot go through Asset, which takes text; the cache header is
        // repeated here.
        routes.MapGet(FaviconPath, (HttpContext context) =>
        {
            context.Response.Headers.CacheControl = "public, max-age=86400";
            return Results.Bytes(Favicon, "image/x-icon");
        });
    }

    private static async Task<IResult> Board(HttpContext context, ScoreTable table, BoardChoicesCache boardChoices, PageRenderer pages, CancellationToken cancellation,
        string? size, string? clock, string? renderer, string? preset, string? after)
    {
        // Filled only when a non-empty "after" parses. An empty size, clock or after counts as
        // absent, while a malformed one is answered with 400 before anything is read.
        BoardCursor cursor = default;
        if ((!string.IsNullOrEmpty(size) && !RenderSizeText.IsWellFormed(size)) || clock is not (null or "" or RunRecord.RealClock or RunRecord.FixedFramesClock)
            || (!string.IsNullOrEmpty(after) && !BoardCursor.TryParse(after, out cursor))
            || TextRules.FilterFault(renderer) is not null || TextRules.FilterFault(preset) is not null)
            return await Message(context, pages, StatusCodes.Status400BadRequest, "Not a page of the board",
                "The address asks for a render size, clock or page the board does not have.");
        var kinds = await boardChoices.GetAsync(cancellation);
        var (ranking, emptyDefault) = Ranking(kinds, NullIfEmpty(size), NullIfEmpty(clock));
        // Asks for one row more than a page shows, to learn whether another page follows without
        // counting the runs.
        var query = new ScoreQuery(RowsPerPage + 1, NullIfEmpty(renderer), ranking.Size, ranking.Clock, NullIfEmpty(preset));
        BoardCursor? start = string.IsNullOrEmpty(after) ? null : cursor;
        var rows = await table.TopAsync(query, start, cancellation, records: false);
        var shown = rows.Take(RowsPerPage).ToArray();
        // With 51 rows back, 50 are shown and the next page starts from the 50th row's cursor, not
        // the extra row's; with 50 or fewer there is no next page.
        var next = rows.Count > RowsPerPage ? shown[^1].Cursor : (BoardCursor?)null;
        // Places are asked by size and clock alone, so a renderer or preset filter narrows the
        // rows but not the ranking they are placed in. The set asks for a score shared by several
        // rows once.
        var places = await table.PlacesAsync(ranking.Size, ranking.Clock, shown.Select(r => r.Record.Score).ToHashSet(), cancellation);
        var distribution = await table.DistributionAsync(ranking.Size, ranking.Clock, cancellation);
        // The view gets the real page size back, without the extra row.
        var view = new BoardView(query with { Count = RowsPerPage }, start, shown, places, next, kinds.ChoicesFor(query), kinds.Runs(RunRecord.RealClock), kinds.Runs(RunRecord.FixedFramesClock),
            distribution, emptyDefault);
        return await pages.Render<BoardPage>(context, view.Link(start), new Dictionary<string, object?> { [nameof(BoardPage.View)] = view }, PageRenderer.Changing);
    }

    /// <summary>
    /// The ranking a board address shows: the size and clock it names, else the default (1280x720 on real time),
    /// else, when the board has no run of the default, the ranking with the most runs; then also the default
    /// that was empty, so the page can say why it shows another.
    /// </summary>
    private static ((string Clock, string Size) Ranking, string? EmptyDefault) Ranking(BoardKinds kinds, string? size, string? clock)
    {
        // A named size is kept even when it has no runs. With only a clock named, the fallback is
        // chosen by Busiest for that clock; when it finds none, the empty ranking asked for is
        // shown. If neither is named and the default is empty, the second value reads "1280x720 on
        // real time".
        var asked = (Clock: clock ?? RunRecord.RealClock, Size: size ?? ScoreQuery.DefaultSize);
        if (size is not null || kinds.Runs(asked.Clock, asked.Size) > 0 || kinds.Busiest(clock) is not { } busiest) return (asked, null);
        return (busiest, $"{asked.Size} on {ClockName(asked.Clock)}");
    }

    public static string ClockName(string clock) => clock == RunRecord.FixedFramesClock ? "the fixed-frame clock" : "real time";

    private static async Task<IResult> Run(HttpContext context, string runId, ScoreTable table, PageRenderer pages, LeaderboardServerOptions options, CancellationToken cancellation)
    {
        // The id is parsed first, so text that is no UUID never reaches the database.
        if (!Guid.TryParse(runId, out var id) || await table.StandingAsync(RunIds.Canonical(id), cancellation) is not { } standing
            || Readable(standing.Record) is not { } run)
            return await Missing(context, pages);
        // The top run of the same size and clock, which may be this very run; null when the record
        // has no render size and so no ranking to lead.
        var best = run.RenderSize is null ? null
            : (await table.TopAsync(new ScoreQuery(1, Size: run.RenderSize, Clock: run.Clock), null, cancellation, records: false)).FirstOrDefault()?.Record.RunId;
        var record = standing.Record;
        var distribution = run.RenderSize is null ? null : await table.DistributionAsync(run.RenderSize, standing.Clock, cancellation);
        var view = new RunView(standing, run, best, ClientClock.Note(record.Timestamp, record.ClientTimestamp, options.ClockSkew), distribution,
            RunChecks.Of(record, run, options.ReleasedVersions));
        return await pages.Render<RunPage>(context, RunPath(record.RunId!), new Dictionary<string, object?> { [nameof(RunPage.View)] = view }, PageRenderer.Stored);
    }

    private static async Task<IResult> Compare(HttpContext context, string a, string b, ScoreTable table, PageRenderer pages, CancellationToken cancellation)
    {
        // The second run is looked up only when the first was found.
        if (await Find(a, table, cancellation) is not { } first || await Find(b, table, cancellation) is not { } second) return await Missing(context, pages);
        var view = new CompareView(first.Record, second.Record, RunComparison.Of(first.Run, second.Run));
        return await pages.Render<ComparePage>(context, ComparePath(first.Record.RunId!, second.Record.RunId!), new Dictionary<string, object?> { [nameof(ComparePage.View)] = view }, PageRenderer.Stored);
    }

    /// <summary>A stored run's result card; 404 with no body for a run that is not stored (a picture has no page to show).</summary>
    private static async Task<IResult> Card(HttpContext context, string runId, ScoreTable table, ResultCards cards, CancellationToken cancellation)
    {
        if (await Find(runId, table, cancellation) is not { } found) return Results.NotFound();
        var (png, etag) = cards.Get(found.Record.RunId!, found.Run, found.Record.UserName);
        // Both headers are set before the comparison so that a 304 carries them too.
        context.Response.Headers.ETag = etag;
        context.Response.Headers.CacheControl = "public, max-age=86400";
        // Weak comparison lets a tag that a proxy has marked W/ still match. The card has been
        // fetched by now, so a 304 saves the transfer only.
        if (context.Request.GetTypedHeaders().IfNoneMatch.Any(t => t.Compare(new Microsoft.Net.Http.Headers.EntityTagHeaderValue(etag), useStrongComparison: false)))
            return Results.StatusCode(StatusCodes.Status304NotModified);
        return Results.Bytes(png, "image/png");
    }

    /// <summary>The run page's form: two ids become the comparison's own address.</summary>
    private static async Task<IResult> CompareForm(HttpContext context, PageRenderer pages, string? a, string? b)
    {
        // A missing id fails to parse and gives the 400 page. Whether the runs exist is left to
        // Compare, after the redirect.
        if (!Guid.TryParse(a, out var first) || !Guid.TryParse(b?.Trim(), out var second))
            return await Message(context, pages, StatusCodes.Status400BadRequest, "Not a run id", "A run id looks like 0f8fad5b-d9cb-469f-a165-70867728950e.");
        return Results.Redirect(ComparePath(RunIds.Canonical(first), RunIds.Canonical(second)));
    }

    /// <summary>A stored run with a readable record, without its standing, or null: an id that is not a UUID is no stored run either.</summary>
    private static async Task<(LeaderboardRecord Record, RunRecord Run)?> Find(string runId, ScoreTable table, CancellationToken cancellation)
    {
        if (!Guid.TryParse(runId, out var id) || await table.RecordAsync(RunIds.Canonical(id), cancellation) is not { } record) return null;
        return Readable(record) is { } run ? (record, run) : null;
    }

    /// <summary>
    /// The record is parsed from its stored data on each read; null makes the callers treat the run
    /// as missing.
    /// </summary>
    private static RunRecord? Readable(LeaderboardRecord record) => RunRecord.TryParse(record.Data, out var run, out _) ? run : null;

    private static Task<IResult> Missing(HttpContext context, PageRenderer pages) =>
        Message(context, pages, StatusCodes.Status404NotFound, "No such run", "The board has no run with this id. A run just sent may take a moment to arrive.");

    /// <summary>
    /// The canonical link is the address as requested, query included. PageRenderer answers 304
    /// only for status 200, so these pages keep their error status.
    /// </summary>
    private static Task<IResult> Message(HttpContext context, PageRenderer pages, int status, string heading, string message) =>
        pages.Render<MessagePage>(context, context.Request.Path + context.Request.QueryString, new Dictionary<string, object?> { [nameof(MessagePage.Heading)] = heading, [nameof(MessagePage.Message)] = message },
            PageRenderer.Changing, status);

    private static IResult StyleSheet(HttpContext context) => Asset(context, Sheet, "text/css; charset=utf-8");

    /// <summary>
    /// The sheet must be embedded under exactly the name "site.css"; without it the type
    /// initialiser throws and no route here works.
    /// </summary>
    private static string ReadSheet()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("site.css")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// 86400 seconds is one day. The address carries no version, so a browser may keep using an old
    /// copy that long after a change.
    /// </summary>
    private static IResult Asset(HttpContext context, string content, string type)
    {
        context.Response.Headers.CacheControl = "public, max-age=86400";
        return Results.Text(content, type);
    }

    /// <summary>
    /// Turns an empty query value into "no filter"; white space is passed on as it stands.
    /// </summary>
    private static string? NullIfEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;
}
