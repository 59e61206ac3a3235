using System.Net.Http.Json;
using Merla.Platform.Storage;
using Microsoft.AspNetCore.Builder;
using Npgsql;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>
/// The service on a free loopback port, through its whole HTTP pipeline (Kestrel, rate limiter, routes),
/// against the test PostgreSQL server, with a table of its own that is dropped afterwards.
/// </summary>
public sealed class ServiceFixture : IAsyncDisposable
{
    private readonly WebApplication _app;

    private ServiceFixture(WebApplication app, string table, Uri address)
    {
        _app = app;
        Table = table;
        Address = address;
        Client = new HttpClient { BaseAddress = address };
    }

    public string Table { get; }

    public Uri Address { get; }

    public HttpClient Client { get; }

    public static async Task<ServiceFixture> StartAsync(int ratePermits = 10_000, string? table = null)
    {
        table ??= "scores_test_" + Guid.NewGuid().ToString("N")[..12];
        var app = LeaderboardServer.Build(new LeaderboardServerOptions
        {
            ConnectionString = PostgresFactAttribute.ConnectionString!, Urls = "http://127.0.0.1:0", RatePermits = ratePermits, Table = table,
        });
        await LeaderboardServer.StartAsync(app);
        return new ServiceFixture(app, table, new Uri(app.Urls.First() + "/"));
    }

    public Task<HttpResponseMessage> Post(object body) => Client.PostAsJsonAsync("v1/scores", body);

    /// <summary>Runs SQL on the test database directly, as an operator would.</summary>
    public static async Task<long> Scalar(string sql)
    {
        await using var connection = new NpgsqlConnection(PostgresFactAttribute.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        return Convert.ToInt64(await command.ExecuteScalarAsync() ?? 0L);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        await Scalar($"DROP TABLE IF EXISTS {Table}; SELECT 0");
    }

    /// <summary>A record's JSON keys with one changed or removed (null removes it).</summary>
    public static Dictionary<string, object?> Body(LeaderboardRecord record, string? key = null, object? value = null, bool remove = false)
    {
        var body = new Dictionary<string, object?>
        {
            [LeaderboardRecord.UserIdKey] = record.UserId, [LeaderboardRecord.UserNameKey] = record.UserName, [LeaderboardRecord.ScoreKey] = record.Score,
            [LeaderboardRecord.TimestampKey] = record.Timestamp, [LeaderboardRecord.DataKey] = record.Data, [LeaderboardRecord.RunIdKey] = record.RunId,
        };
        if (key is null) return body;
        if (remove) body.Remove(key);
        else body[key] = value;
        return body;
    }
}
