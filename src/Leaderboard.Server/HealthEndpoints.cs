using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Merla.Leaderboards.Server;

/// <summary>
/// GET /health: each database's state, within <see cref="Wait"/> whatever the databases do; 200 when the
/// primary answers (a replica that does not only narrows where reads go), else 503.
/// </summary>
internal static class HealthEndpoints
{
    /// <summary>A load balancer's check gives up after a few seconds; a database that has not answered by now counts as down.</summary>
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(1.5);

    private const string Down = "the database cannot be reached";

    public static void Map(IEndpointRouteBuilder routes) => routes.MapGet("/health", Health);

    private static async Task<IResult> Health(BoardDatabases databases, ILoggerFactory logs, CancellationToken cancellation)
    {
        var log = logs.CreateLogger("Merla.Leaderboards.Server");
        var primary = Check("primary", databases.Primary, databases.PrimaryReads, log, cancellation);
        var replicas = databases.Replicas.Select(replica => Check(replica.Name, replica.Source, replica.Reads, log, cancellation)).ToArray();
        var states = await Task.WhenAll([primary, .. replicas]);
        bool up = states[0].Status == "ok";
        return Results.Json(new { status = up ? "ok" : Down, databases = states },
            statusCode: up ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
    }

    private static async Task<DatabaseHealth> Check(string name, NpgsqlDataSource database, long reads, ILogger log, CancellationToken cancellation)
    {
        try
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
            limit.CancelAfter(Wait);
            // Not every wait inside the driver heeds the token (a paused server); the ping is left to fail on its own.
            return await Ping(name, database, reads, limit.Token).WaitAsync(Wait, cancellation);
        }
        catch (Exception e) when (!cancellation.IsCancellationRequested)
        {
            log.LogWarning("Health check: the database {Name} cannot be reached ({Message}).", name, e.Message);
            return new DatabaseHealth(name, Down, null, null, reads);
        }
    }

    /// <summary>Whether the server is a replica and, if so, how far behind the primary its replay is.</summary>
    private static async Task<DatabaseHealth> Ping(string name, NpgsqlDataSource database, long reads, CancellationToken cancellation)
    {
        await using var command = database.CreateCommand(
            "SELECT pg_is_in_recovery(), CASE WHEN pg_is_in_recovery() THEN EXTRACT(EPOCH FROM now() - pg_last_xact_replay_timestamp()) * 1000 END::float8");
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        await reader.ReadAsync(cancellation);
        return new DatabaseHealth(name, "ok", reader.GetBoolean(0), reader.IsDBNull(1) ? null : Math.Round(reader.GetDouble(1)), reads);
    }
}
