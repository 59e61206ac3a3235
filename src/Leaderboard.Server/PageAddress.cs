using Microsoft.AspNetCore.Http;

namespace Merla.Leaderboards.Server;

/// <summary>
/// Where the service is reached from outside (the configured public address, else the request's own scheme
/// and host) and this page's address there: canonical links and link previews need absolute addresses.
/// </summary>
public sealed record PageAddress(string Origin, string Path)
{
    public string Canonical => Absolute(Path);

    public string Absolute(string path) => Origin + path;

    public static PageAddress Of(HttpContext context, LeaderboardServerOptions options, string path)
    {
        var origin = options.PublicUrl?.TrimEnd('/') ?? $"{context.Request.Scheme}://{context.Request.Host}";
        return new PageAddress(origin, path);
    }
}
