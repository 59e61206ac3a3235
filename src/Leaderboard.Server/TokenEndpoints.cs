using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Merla.Leaderboards.Server;

/// <summary>POST /v1/tokens: a run token for a run about to begin, a few a minute per address.</summary>
internal static class TokenEndpoints
{
    public static void Map(IEndpointRouteBuilder routes) =>
        routes.MapPost("/v1/tokens", Issue).RequireRateLimiting(LeaderboardServer.TokenRateLimitPolicy);

    private static IResult Issue(RunTokens tokens, TimeProvider clock)
    {
        var now = clock.GetUtcNow();
        return Results.Json(new { token = tokens.Issue(now), issued = LeaderboardTimestamp.FromUtc(now.UtcDateTime) }, statusCode: StatusCodes.Status201Created);
    }
}
