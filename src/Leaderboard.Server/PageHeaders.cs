using Microsoft.AspNetCore.Http;

namespace Merla.Leaderboards.Server;

/// <summary>
/// What every answer tells the browser: run no script at all and take styles and pictures only from this
/// service (a player's name can never become code), never guess a content type, and send no address of
/// ours to other sites.
/// </summary>
internal static class PageHeaders
{
    public const string ContentSecurityPolicy =
        "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; base-uri 'none'; frame-ancestors 'none'";

    public static void Apply(HttpResponse response)
    {
        response.Headers.ContentSecurityPolicy = ContentSecurityPolicy;
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers["Referrer-Policy"] = "no-referrer";
    }
}
