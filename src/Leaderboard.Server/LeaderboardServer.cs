using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Merla.Leaderboards.Server;

/// <summary>
/// The shared leaderboard service: ASP.NET Core in front of one PostgreSQL table. It holds no state
/// between requests, so any number of instances behind a load balancer can share the database.
/// </summary>
public static class LeaderboardServer
{
    public const string RateLimitPolicy = "per-client";

    /// <summary>The service, ready to start: its table is made or migrated by <see cref="StartAsync"/>.</summary>
    public static WebApplication Build(LeaderboardServerOptions options)
    {
        // Parsed here so that a malformed string fails before anything listens; the parser's message is not passed on.
        var connection = new NpgsqlConnectionStringBuilder(options.ConnectionString);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(_ => NpgsqlDataSource.Create(connection.ConnectionString));
        builder.Services.AddSingleton(services => new ScoreTable(services.GetRequiredService<NpgsqlDataSource>(), options.Table));
        builder.Services.AddSingleton(services => new SubmissionValidator(services.GetRequiredService<TimeProvider>(), options.ClockSkew));
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.AddPolicy(RateLimitPolicy, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.RatePermits, Window = options.RateWindow, QueueLimit = 0 }));
        });
        var app = builder.Build();
        if (options.TrustedProxies.Count > 0) app.UseForwardedHeaders(ForwardedFor(options));
        app.UseRateLimiter();
        ScoreEndpoints.Map(app);
        return app;
    }

    /// <summary>Migrates the table, then listens; throws when the database cannot be reached.</summary>
    public static async Task StartAsync(WebApplication app, CancellationToken cancellation = default)
    {
        await app.Services.GetRequiredService<ScoreTable>().MigrateAsync(cancellation);
        await app.StartAsync(cancellation);
        var options = app.Services.GetRequiredService<LeaderboardServerOptions>();
        var host = new NpgsqlConnectionStringBuilder(options.ConnectionString).Host ?? "localhost";
        app.Logger.LogInformation("Leaderboard service on {Urls}, scores in table {Table} on the database server {Host}.", string.Join(" ", app.Urls), options.Table, host);
    }

    private static ForwardedHeadersOptions ForwardedFor(LeaderboardServerOptions options)
    {
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor };
        forwarded.KnownProxies.Clear();
        forwarded.KnownIPNetworks.Clear();
        foreach (var proxy in options.TrustedProxies) forwarded.KnownProxies.Add(proxy);
        return forwarded;
    }
}
