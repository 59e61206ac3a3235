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
    public const string TokenRateLimitPolicy = "tokens-per-client";

    /// <summary>The service on Kestrel, ready to start with <see cref="StartAsync"/>.</summary>
    public static WebApplication Build(LeaderboardServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        ConfigureLogging(builder.Logging, options);
        AddServices(builder.Services, options);
        var app = builder.Build();
        UsePipeline(app, options);
        return app;
    }

    /// <summary>
    /// Checks the board's schema (or first migrates it, for a single machine), then listens; throws when the
    /// database cannot be reached, and <see cref="SchemaVersionException"/> when its schema is not this build's.
    /// </summary>
    public static async Task StartAsync(WebApplication app, bool migrate = false, CancellationToken cancellation = default)
    {
        if (migrate) await MigrateAsync(app.Services, cancellation);
        else await app.Services.GetRequiredService<BoardSchema>().CheckAsync(cancellation);
        await app.StartAsync(cancellation);
        app.Logger.LogInformation("Leaderboard service on {Urls}.", string.Join(" ", app.Urls));
    }

    /// <summary>The log as the service keeps it: framework chatter only from warnings up, plus what the options add.</summary>
    public static void ConfigureLogging(ILoggingBuilder logging, LeaderboardServerOptions options)
    {
        logging.SetMinimumLevel(options.LogLevel);
        logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A start that fails (a port in use) is the command line's one line; the host's own trace of it is not for the console.
        logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        options.Logging?.Invoke(logging);
    }

    /// <summary>The service's parts, for any host. A malformed connection string fails here, before anything listens; the parser's message is not passed on.</summary>
    public static void AddServices(IServiceCollection services, LeaderboardServerOptions options)
    {
        var connection = ConnectionString(options);
        var replicas = options.ReadConnectionStrings.Select(read => ConnectionString(options, read).ConnectionString).ToArray();
        services.AddRouting();
        services.AddSingleton(options);
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton(_ => NpgsqlDataSource.Create(connection.ConnectionString));
        services.AddSingleton(provider => new BoardDatabases(provider.GetRequiredService<NpgsqlDataSource>(),
            replicas.Select((read, i) => new ReadReplica($"replica {i + 1}", NpgsqlDataSource.Create(read), provider.GetRequiredService<TimeProvider>())).ToArray()));
        services.AddSingleton(provider => new ScoreTable(provider.GetRequiredService<BoardDatabases>(), options.Table));
        services.AddSingleton(provider => new BoardSchema(provider.GetRequiredService<NpgsqlDataSource>(), options.Table));
        services.AddSingleton<PageRenderer>();
        services.AddSingleton<BoardChoicesCache>();
        services.AddSingleton<ResultCards>();
        services.AddSingleton(_ => options.TokenKeyFile is { } keyFile ? RunTokens.FromFile(keyFile) : RunTokens.Ephemeral());
        services.AddSingleton(provider => new SubmissionValidator(provider.GetRequiredService<TimeProvider>(), provider.GetRequiredService<RunTokens>()));
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.AddPolicy(RateLimitPolicy, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.RatePermits, Window = options.RateWindow, QueueLimit = 0 }));
            // A token is worth a ranked run's timing: an address gets a few a minute, whatever its other requests.
            limiter.AddPolicy(TokenRateLimitPolicy, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.TokenPermits, Window = options.RateWindow, QueueLimit = 0 }));
        });
    }

    /// <summary>The request pipeline: the real client behind a trusted proxy, the rate limiter, the routes.</summary>
    public static void UsePipeline(IApplicationBuilder app, LeaderboardServerOptions options)
    {
        app.UseMiddleware<ServiceFaults>();
        app.UseMiddleware<HeadRequests>();
        if (options.TrustedProxies.Count > 0) app.UseForwardedHeaders(ForwardedFor(options));
        app.Use((context, next) =>
        {
            PageHeaders.Apply(context.Response);
            return next(context);
        });
        app.UseRouting();
        app.UseRateLimiter();
        app.UseEndpoints(ServiceRoutes.Map);
    }

    /// <summary>Applies the board's migrations not yet recorded, rows kept; several instances may do it at once (one waits for the other).</summary>
    internal static async Task<IReadOnlyList<(SchemaMigration Migration, TimeSpan Took)>> MigrateAsync(IServiceProvider services, CancellationToken cancellation = default)
    {
        var options = services.GetRequiredService<LeaderboardServerOptions>();
        var applied = await services.GetRequiredService<BoardSchema>().MigrateAsync(cancellation);
        var log = services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(LeaderboardServer));
        foreach (var (migration, took) in applied)
            log.LogInformation("Migration {Version} ({Name}) applied in {Seconds:0.0} s.", migration.Version, migration.Name, took.TotalSeconds);
        var host = new NpgsqlConnectionStringBuilder(options.ConnectionString).Host ?? "localhost";
        log.LogInformation("Scores in table {Table} on the database server {Host}.", options.Table, host);
        return applied;
    }

    /// <summary>The options' connection string with the password, the pool's bound and the short time-outs that turn a database that does not answer into a 503.</summary>
    public static NpgsqlConnectionStringBuilder ConnectionString(LeaderboardServerOptions options, string? database = null)
    {
        var connection = new NpgsqlConnectionStringBuilder(database ?? options.ConnectionString)
        {
            MaxPoolSize = options.PoolSize,
            Timeout = Math.Max(1, (int)Math.Ceiling(options.ConnectTimeout.TotalSeconds)),
            CommandTimeout = Math.Max(1, (int)Math.Ceiling(options.CommandTimeout.TotalSeconds)),
            // A cancelled statement's server may itself be stuck: wait briefly for it to confirm, then drop the connection.
            CancellationTimeout = 500,
        };
        if (connection.MinPoolSize > connection.MaxPoolSize) connection.MinPoolSize = connection.MaxPoolSize;
        if (options.Password is not null) connection.Password = options.Password;
        return connection;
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
