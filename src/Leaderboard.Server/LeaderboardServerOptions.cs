using Microsoft.Extensions.Logging;

namespace Merla.Leaderboards.Server;

/// <summary>How one instance of the service runs. Instances keep no state of their own: several can share one database.</summary>
public sealed record LeaderboardServerOptions
{
    public const string DatabaseVariable = "MERLA_LEADERBOARD_DATABASE";
    public const string PasswordVariable = "MERLA_LEADERBOARD_DATABASE_PASSWORD";
    public const int DefaultPoolSize = 20;
    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <summary>The PostgreSQL connection string (never logged).</summary>
    public required string ConnectionString { get; init; }

    /// <summary>
    /// Connection strings of read-only replicas of the database (streaming standbys), which take the board's
    /// reads while the primary takes its writes; none: every statement goes to the primary. The password,
    /// when not in one, is <see cref="Password"/>.
    /// </summary>
    public IReadOnlyList<string> ReadConnectionStrings { get; init; } = [];

    /// <summary>The database password, when it is not in the connection string (never logged).</summary>
    public string? Password { get; init; }

    /// <summary>
    /// Database connections this instance keeps at most. Instances times this must stay under the server's
    /// max_connections (100 by default), or the last instance to ask is refused.
    /// </summary>
    public int PoolSize { get; init; } = DefaultPoolSize;

    /// <summary>How long opening a connection (or waiting for a free one) and one statement may take before the request answers 503.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(3);
    public TimeSpan CommandTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Where to listen, separated by ";" ("http://127.0.0.1:0" picks a free port).</summary>
    public string Urls { get; init; } = DefaultUrls;

    /// <summary>Requests one client may make per <see cref="RateWindow"/> to the score routes.</summary>
    public int RatePermits { get; init; } = 60;

    public TimeSpan RateWindow { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>The app versions a run page calls released builds: by default this service's own release, as the two ship together.</summary>
    public IReadOnlyCollection<string> ReleasedVersions { get; init; } = [BuildVersion.Number];

    /// <summary>Run tokens one client may get per <see cref="RateWindow"/>.</summary>
    public int TokenPermits { get; init; } = 10;

    /// <summary>
    /// The file of the secret key that signs run tokens (made there when absent; never logged). Null: a key of
    /// this process only, so its tokens die with it (tests and benchmarks).
    /// </summary>
    public string? TokenKeyFile { get; init; }

    /// <summary>
    /// "https://board.example.org": the address players reach the pages at, for canonical links and link previews.
    /// Without it the request's own scheme and host are used, which behind a proxy may be the proxy's view.
    /// </summary>
    public string? PublicUrl { get; init; }

    /// <summary>The table of scores; one per board.</summary>
    public string Table { get; init; } = ScoreTable.DefaultName;

    /// <summary>Proxies (a TLS terminator in front) whose X-Forwarded-For names the real client, for the rate limit.</summary>
    public IReadOnlyList<System.Net.IPAddress> TrustedProxies { get; init; } = [];

    /// <summary>The lowest level of line the service's own log keeps (`--log-level`, as in the app); the framework's stay at warnings and up.</summary>
    public LogLevel LogLevel { get; init; } = LogLevel.Information;

    /// <summary>Extra set-up of the service's log (the console is always on); a host or a test adds its own sinks here.</summary>
    public Action<ILoggingBuilder>? Logging { get; init; }

    /// <summary>How far ahead of the service's time of receipt a machine's timestamp may be before its run's page says its clock was ahead (clocks drift).</summary>
    public TimeSpan ClockSkew { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>
    /// The settings an operator may see, named one by one so a setting added later stays out until it is known
    /// to be safe: the connection string and the password are never part of it (a record would print them all).
    /// </summary>
    public override string ToString() =>
        $"{nameof(LeaderboardServerOptions)} {{ Urls = {Urls}, Table = {Table}, PoolSize = {PoolSize}, RatePermits = {RatePermits} per {RateWindow}, " +
        $"TrustedProxies = [{string.Join(", ", TrustedProxies)}], LogLevel = {LogLevel}, ConnectionString = (not shown), Password = (not shown) }}";
}
