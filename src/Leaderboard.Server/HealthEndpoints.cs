using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Merla.Leaderboards.Server;

/// <summary>GET /health: 200 when the database answers, else 503, within <see cref="Wait"/> whatever the database does.</summary>
internal static class HealthEndpoints
{
    /// <summary>A load balancer's check gives up after a few seconds; a database that has not answered by now counts as down.</summary>
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(1.5);

    public static void Map(IEndpointRouteBuilder routes) => routes.MapGet("/health", Health);

    private static async Task<IResult> Health(ScoreTable table, ILoggerFactory logs, CancellationToken cancellation)
    {
        try
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
            limit.CancelAfter(Wait);
            // Not every wait inside the driver heeds the token (a paused server); the ping is left to fail on its own.
            await table.PingAsync(limit.Token).WaitAsync(Wait, cancellation);
            return Results.Json(new { status = "ok" });
        }
        catch (Exception e) when (!cancellation.IsCancellationRequested)
        {
            logs.CreateLogger("Merla.Leaderboards.Server").LogWarning("Health check: the database cannot be reached ({Message}).", e.Message);
            return Results.Json(new { status = "the database cannot be reached" }, statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }
}
