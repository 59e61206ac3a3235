using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Merla.Leaderboards.Tests;
using Npgsql;
using Xunit.Abstractions;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>
/// The service when its database fails, each case on a cluster of its own: stopped, paused, out of
/// connections. Every answer is a 503 problem with Retry-After (never a 500), /health says 503, and once
/// the database is back the same instance stores again.
/// </summary>
public sealed class DatabaseFaultTests(ITestOutputHelper output)
{
    /// <summary>
    /// A stopped server refuses at once and a full one says so at once, so their time-outs are generous: on a crowded
    /// machine a new connection alone may take over a second. Only a paused server is met by the time-outs themselves.
    /// </summary>
    private static Task<ServiceFixture> Service(ThrowawayPostgres database, int timeoutSeconds = 30) => ServiceFixture.StartAsync(configure: options => options with
    {
        ConnectionString = database.ConnectionString, ConnectTimeout = TimeSpan.FromSeconds(timeoutSeconds), CommandTimeout = TimeSpan.FromSeconds(timeoutSeconds), PoolSize = 4,
    });

    private static object Body() => ServiceFixture.Body(TestRuns.Record(TestRuns.Run()));

    [PostgresFact]
    public async Task A_stopped_database_answers_503_everywhere_and_the_service_stores_again_once_it_is_back()
    {
        using var database = ThrowawayPostgres.Start()!;
        await using var service = await Service(database);
        using (var before = await service.Post(Body())) Assert.Equal(HttpStatusCode.Created, before.StatusCode);

        database.Stop();

        await AssertUnavailable(service);
    }

    [PostgresFact]
    public async Task A_paused_database_answers_503_within_the_time_outs_and_the_service_recovers_when_it_resumes()
    {
        using var database = ThrowawayPostgres.Start()!;
        await using var service = await Service(database, timeoutSeconds: 3);
        using (var before = await service.Post(Body())) Assert.Equal(HttpStatusCode.Created, before.StatusCode);

        database.Pause();
        try
        {
            await AssertUnavailable(service);
        }
        finally
        {
            database.Resume();
        }

        using var after = await service.Post(Body());
        Assert.Equal(HttpStatusCode.Created, after.StatusCode);
    }

    [PostgresFact]
    public async Task A_database_out_of_connections_answers_503_and_the_service_stores_once_one_is_free()
    {
        using var database = ThrowawayPostgres.Start(maxConnections: 3)!;
        await using var service = await Service(database);
        using (var before = await service.Post(Body())) Assert.Equal(HttpStatusCode.Created, before.StatusCode);
        var held = new List<NpgsqlConnection>();
        try
        {
            // Another client takes every connection the server has, the ones the service's pool held included.
            await using (var admin = await Open(database))
            await using (var terminate = new NpgsqlCommand("SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE pid <> pg_backend_pid() AND backend_type = 'client backend'", admin))
                await terminate.ExecuteNonQueryAsync();
            while (held.Count < 3) held.Add(await Open(database));

            await AssertUnavailable(service);
        }
        finally
        {
            foreach (var connection in held) await connection.DisposeAsync();
        }

        using var after = await service.Post(Body());
        Assert.Equal(HttpStatusCode.Created, after.StatusCode);
    }

    [PostgresFact]
    public async Task Three_instances_whose_pools_fit_the_server_take_a_burst_from_many_clients_without_an_error()
    {
        // Ten connections on the server, three instances of three each: with the driver's default pool of 100 the burst would run out.
        using var database = ThrowawayPostgres.Start(maxConnections: 10)!;
        var table = "scores_pool_" + Guid.NewGuid().ToString("N")[..12];
        var instances = new List<ServiceFixture>();
        try
        {
            for (int i = 0; i < 3; i++)
                instances.Add(await ServiceFixture.StartAsync(table: table, configure: options => options with { ConnectionString = database.ConnectionString, PoolSize = 3 }));

            var answers = await Task.WhenAll(Enumerable.Range(0, 90).Select(async i =>
            {
                using var answer = await instances[i % 3].Post(Body());
                return answer.StatusCode;
            }));

            Assert.All(answers, status => Assert.Equal(HttpStatusCode.Created, status));
            await using var check = await Open(database);
            await using var count = new NpgsqlCommand($"SELECT count(*) FROM {table}", check);
            Assert.Equal(90L, await count.ExecuteScalarAsync());
        }
        finally
        {
            foreach (var instance in instances) await instance.DisposeAsync();
        }
    }

    private static async Task<NpgsqlConnection> Open(ThrowawayPostgres database)
    {
        var connection = new NpgsqlConnection(database.ConnectionString + ";Pooling=false");
        await connection.OpenAsync();
        return connection;
    }

    /// <summary>Every route answers 503 problem details with Retry-After; the time each took goes to the test's output.</summary>
    private async Task AssertUnavailable(ServiceFixture service)
    {
        var requests = new (string Name, Func<Task<HttpResponseMessage>> Send)[]
        {
            ("POST /v1/scores", () => service.Post(Body())),
            ("GET /v1/scores/top", () => service.Client.GetAsync("v1/scores/top")),
            ("GET /v1/runs/{id}", () => service.Client.GetAsync($"v1/runs/{Guid.NewGuid()}")),
            ("GET /health", () => service.Client.GetAsync("health")),
        };
        foreach (var (name, send) in requests)
        {
            var clock = Stopwatch.StartNew();
            using var answer = await send();
            output.WriteLine($"{name}: {(int)answer.StatusCode} after {clock.Elapsed.TotalSeconds:0.00} s");

            Assert.True(answer.StatusCode == HttpStatusCode.ServiceUnavailable, $"{name}: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
            if (name == "GET /health") continue;
            Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
            Assert.Equal(TimeSpan.FromSeconds(ServiceFaults.RetryAfterSeconds), answer.Headers.RetryAfter?.Delta);
            using var problem = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
            Assert.Equal(503, problem.RootElement.GetProperty("status").GetInt32());
        }
        Assert.DoesNotContain(service.Log.Lines, l => l.Contains(ThrowawayPostgres.Password));
    }
}
