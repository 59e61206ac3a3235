using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;

namespace Merla.Leaderboards.Server;

/// <summary>The score routes: POST /v1/scores and GET /v1/scores/top.</summary>
internal static class ScoreEndpoints
{
    /// <summary>The data's 16 KB with room for the other keys and JSON escapes.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("/v1/scores", PostScore).RequireRateLimiting(LeaderboardServer.RateLimitPolicy);
        routes.MapGet("/v1/scores/top", TopScores).RequireRateLimiting(LeaderboardServer.RateLimitPolicy);
    }

    /// <summary>201: stored; 200: that run id was stored before; 400: what is wrong, by field.</summary>
    private static async Task<IResult> PostScore(HttpRequest request, SubmissionValidator validator, ScoreTable table, CancellationToken cancellation)
    {
        // A record is a few KB; a body far beyond that is refused while it arrives, not read into memory.
        if (request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = MaxBodyBytes;
        JsonElement body;
        try
        {
            body = await request.ReadFromJsonAsync<JsonElement>(cancellation);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Results.Problem($"A record is at most {MaxBodyBytes / 1024} KB.", statusCode: StatusCodes.Status413PayloadTooLarge);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return Invalid("body", "is not a JSON record of \"user_id\", \"username\", \"score\", \"timestamp\", \"data\" and \"run_id\"");
        }
        var errors = new Dictionary<string, string[]>();
        if (ScoreSubmission.Read(body, errors) is not { } submission || validator.Validate(submission, errors) is not { } valid) return Results.ValidationProblem(errors);
        var outcome = await table.InsertAsync(valid, cancellation);
        if (outcome == InsertOutcome.TokenUsed) return Invalid(LeaderboardRecord.TokenKey, "was used by another run: a token is good for one run");
        var answer = new { run_id = valid.Record.RunId, stored = outcome == InsertOutcome.Stored };
        return answer.stored ? Results.Json(answer, statusCode: StatusCodes.Status201Created) : Results.Json(answer);
    }

    /// <summary>
    /// A page of the board, at most <see cref="ScoreQuery.MaxCount"/> rows, starting after the cursor
    /// <paramref name="after"/> (the web board's keyset); a Link header (rel="next") names the page after it.
    /// A row's rank is its position in this listing, counted on from <paramref name="from"/>, which the
    /// next link carries. Rows come without their run record, which is kilobytes with its graphs, unless
    /// include=record asks; a run's record is at GET /v1/runs/{run id}.
    /// </summary>
    private static async Task<IResult> TopScores(HttpContext context, ScoreTable table, CancellationToken cancellation,
        string? count, string? renderer, string? size, string? clock, string? preset, string? after, string? from, string? include)
    {
        var errors = new Dictionary<string, string[]>();
        int places = ScoreQuery.DefaultCount;
        if (count is not null && (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out places) || places is < 1 or > ScoreQuery.MaxCount))
            errors["count"] = [$"is not a whole number from 1 to {ScoreQuery.MaxCount}"];
        if (size is not null && !RenderSizeText.IsWellFormed(size)) errors["size"] = ["is not WIDTHxHEIGHT"];
        if (TextRules.FilterFault(renderer) is { } rendererFault) errors["renderer"] = [rendererFault];
        if (TextRules.FilterFault(preset) is { } presetFault) errors["preset"] = [presetFault];
        if (clock is not (null or RunRecord.RealClock or RunRecord.FixedFramesClock)) errors["clock"] = [$"is not \"{RunRecord.RealClock}\" or \"{RunRecord.FixedFramesClock}\""];
        BoardCursor cursor = default;
        if (!string.IsNullOrEmpty(after) && !BoardCursor.TryParse(after, out cursor)) errors["after"] = ["is not a cursor of the board (a next link's after=)"];
        int first = 1;
        if (from is not null && (!int.TryParse(from, NumberStyles.None, CultureInfo.InvariantCulture, out first) || first is < 1 or > MaxRank))
            errors["from"] = [$"is not a whole number from 1 to {MaxRank}"];
        if (include is not (null or "" or "record")) errors["include"] = ["is not \"record\""];
        if (errors.Count > 0) return Results.ValidationProblem(errors);
        var query = new ScoreQuery(places, string.IsNullOrEmpty(renderer) ? null : renderer, size, clock ?? RunRecord.RealClock, string.IsNullOrEmpty(preset) ? null : preset);
        // One row more than asked says whether there is a next page.
        var rows = await table.TopAsync(query with { Count = places + 1 }, string.IsNullOrEmpty(after) ? null : cursor, cancellation, records: include == "record");
        var shown = rows.Take(places).ToArray();
        if (rows.Count > places && first + places <= MaxRank)
            context.Response.Headers.Link = $"<{NextPage(query, shown[^1].Cursor, first + places, include)}>; rel=\"next\"";
        return Results.Json(shown.Select((row, i) => new LeaderboardRow(first + i, row.Record)));
    }

    /// <summary>Ranks stay within an int however far a client pages.</summary>
    private const int MaxRank = int.MaxValue - ScoreQuery.MaxCount - 1;

    private static string NextPage(ScoreQuery query, BoardCursor after, int from, string? include) =>
        "/v1/scores/top?" + string.Join("&", new[]
        {
            ("count", query.Count.ToString(CultureInfo.InvariantCulture)), ("clock", query.Clock), ("size", query.Size), ("renderer", query.Renderer),
            ("preset", query.Preset), ("after", after.ToString()), ("from", from.ToString(CultureInfo.InvariantCulture)), ("include", include),
        }.Where(p => !string.IsNullOrEmpty(p.Item2)).Select(p => $"{p.Item1}={Uri.EscapeDataString(p.Item2!)}"));

    private static IResult Invalid(string field, string message) => Results.ValidationProblem(new Dictionary<string, string[]> { [field] = [message] });
}
