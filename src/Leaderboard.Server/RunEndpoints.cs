/*
 * Maps one rate-limited GET route whose handler turns the id in the path into canonical text
 * before asking ScoreTable for the standing.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Merla.Leaderboards.Server;

/// <summary>GET /v1/runs/{run id}: a stored run's record with its rank and percentile among like runs.</summary>
internal static class RunEndpoints
{
    public static void Map(IEndpointRouteBuilder routes) =>
        routes.MapGet("/v1/runs/{runId}", Standing).RequireRateLimiting(LeaderboardServer.RateLimitPolicy);

    private static async Task<IResult> Standing(string runId, ScoreTable table, CancellationToken cancellation)
    {
        if (!Guid.TryParse(runId, out var id))
            return Results.ValidationProblem(new Dictionary<string, string[]> { [LeaderboardRecord.RunIdKey] = ["is not a UUID"] });
        // The table compares run_id as text, so braces and upper case must be gone before the
        // lookup; a null standing becomes the 404.
        return await table.StandingAsync(RunIds.Canonical(id), cancellation) is { } standing
            ? Results.Json(standing)
            : Results.Problem("No run with this id is stored.", statusCode: StatusCodes.Status404NotFound);
    }
}
