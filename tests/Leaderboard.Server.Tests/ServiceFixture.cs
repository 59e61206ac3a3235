using System.Net.Http.Json;
using Merla.Leaderboards.Tests;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.Time.Testing;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>
/// The service through its whole HTTP pipeline (rate limiter, routes, problem details) on the test server,
/// against the test PostgreSQL server, with a table of its own that is dropped afterwards. The service's
/// clock is the fixture's: it stands at <see cref="TestRuns.Now"/> until a test moves it.
/// </summary>
public sealed class ServiceFixture : IAsyncDisposable
{
    private readonly ServiceFactory _factory;

    private readonly string? _sharedTable;

    private ServiceFixture(ServiceFactory factory, string table, bool shared, MemoryLoggerProvider log, FakeTimeProvider clock)
    {
        _factory = factory;
        _sharedTable = shared ? table : null;
        Table = table;
        Clock = clock;
        Log = log;
        Client = factory.CreateClient(new WebApplicationFactoryClientOptions { BaseAddress = Address });
    }

    public string Table { get; }

    public FakeTimeProvider Clock { get; }

    public Uri Address { get; } = new("http://localhost/");

    public HttpClient Client { get; }

    /// <summary>Every line the service logged.</summary>
    public MemoryLoggerProvider Log { get; }

    /// <param name="configure">Changes to the options, such as another database or shorter time-outs.</param>
    public static async Task<ServiceFixture> StartAsync(int ratePermits = 10_000, string? table = null,
        Func<LeaderboardServerOptions, LeaderboardServerOptions>? configure = null)
    {
        table ??= "scores_test_" + Guid.NewGuid().ToString("N")[..12];
        var log = new MemoryLoggerProvider();
        var clock = new FakeTimeProvider(new DateTimeOffset(TestRuns.Now));
        var options = new LeaderboardServerOptions
        {
            ConnectionString = TestDatabase.ConnectionString, RatePermits = ratePermits, Table = table,
            Logging = logging => logging.AddProvider(log),
        };
        options = configure?.Invoke(options) ?? options;
        var factory = new ServiceFactory(options, clock);
        // A cluster of a test's own goes with all its tables; only the shared server's is dropped.
        var fixture = new ServiceFixture(factory, table, options.ConnectionString == TestDatabase.ConnectionString, log, clock);
        await LeaderboardServer.MigrateAsync(factory.Services);
        return fixture;
    }

    /// <summary>A record as this service stores it when it arrives now: stamped with the service's time, the machine's kept beside it.</summary>
    public LeaderboardRecord Received(LeaderboardRecord sent) =>
        sent with { Timestamp = LeaderboardTimestamp.FromUtc(Clock.GetUtcNow().UtcDateTime), ClientTimestamp = sent.Timestamp };

    /// <summary>A store that speaks to this service as a player's machine does.</summary>
    public HttpLeaderboardStore Store() => new(Address, handler: _factory.Server.CreateHandler());

    /// <summary>A client that shows every answer as it comes, redirects included.</summary>
    public HttpClient DirectClient() => new(_factory.Server.CreateHandler()) { BaseAddress = Address };

    public Task<HttpResponseMessage> Post(object body) => Client.PostAsJsonAsync("v1/scores", body);

    /// <summary>Runs SQL on the test database directly, as an operator would.</summary>
    public static async Task<long> Scalar(string sql)
    {
        await using var connection = new NpgsqlConnection(TestDatabase.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        return Convert.ToInt64(await command.ExecuteScalarAsync() ?? 0L);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _factory.DisposeAsync();
        if (_sharedTable is not null) await DropTable(_sharedTable);
    }

    /// <summary>Drops a board's table with everything the service made beside it.</summary>
    public static async Task DropTable(string table)
    {
        await using var database = NpgsqlDataSource.Create(TestDatabase.ConnectionString);
        await new ScoreTable(database, table).DropAsync();
    }

    /// <summary>A record's JSON keys with one changed or removed (null removes it).</summary>
    public static Dictionary<string, object?> Body(LeaderboardRecord record, string? key = null, object? value = null, bool remove = false)
    {
        var body = new Dictionary<string, object?>
        {
            [LeaderboardRecord.UserIdKey] = record.UserId, [LeaderboardRecord.UserNameKey] = record.UserName, [LeaderboardRecord.ScoreKey] = record.Score,
            [LeaderboardRecord.TimestampKey] = record.Timestamp > 0 ? record.Timestamp : TestRuns.NowSeconds, [LeaderboardRecord.DataKey] = record.Data, [LeaderboardRecord.RunIdKey] = record.RunId,
        };
        if (key is null) return body;
        if (remove) body.Remove(key);
        else body[key] = value;
        return body;
    }
}
