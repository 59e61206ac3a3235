using Microsoft.AspNetCore.Routing;

namespace Merla.Leaderboards.Server;

/// <summary>Every route of the service, one group per file.</summary>
internal static class ServiceRoutes
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        ScoreEndpoints.Map(routes);
        TokenEndpoints.Map(routes);
        RunEndpoints.Map(routes);
        HealthEndpoints.Map(routes);
        PageEndpoints.Map(routes);
    }
}
