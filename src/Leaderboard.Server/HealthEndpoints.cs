using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Merla.Leaderboards.Server;

/// <summary>GET /health: 200 when the database answers, else 503.</summary>
internal static class HealthEndpoints
{
    public static void Map(IEndpointRouteBuilder routes) => routes.MapGet("/health", Health);

    private static async Task<IResult> Health(ScoreTable table, ILoggerFactory logs, CancellationToken cancellation)
    {
        try
        {
            await table.PingAsync(cancellation);
            return Results.Json(new { status = "ok" });
        }
        catch (Exception e) when (e is Npgsql.NpgsqlException or TimeoutException or InvalidOperationException)
        {
            logs.CreateLogger("Merla.Leaderboards.Server").LogWarning("Health check: the database cannot be reached ({Message}).", e.Message);
            return Results.Json(new { status = "the database cannot be reached" }, statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }
}
