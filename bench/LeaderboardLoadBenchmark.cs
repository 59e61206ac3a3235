using System.CommandLine;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using Merla.Leaderboards.Server;
using Merla.Platform.Storage;
using Npgsql;

namespace Merla.Bench;

/// <summary>
/// One instance of the shared leaderboard service on loopback, loaded by concurrent clients: each posts
/// its share of distinct runs and sends every tenth again (as an outbox does after a lost answer). Prints
/// records per second, request latency percentiles, the top-N read time on the filled table, and the
/// counts of lost and duplicated records, read back from the table.
/// </summary>
internal static class LeaderboardLoadBenchmark
{
    public static Command Command()
    {
        var database = new Option<string?>("--database") { Description = "PostgreSQL connection string (default: $MERLA_TEST_PG).", HelpName = "CONNECTION" };
        var records = CommandOptions.Count("--records", 20_000, "Records to post.");
        var clients = CommandOptions.Count("--clients", 32, "Clients posting at once.");
        var command = new Command("leaderboard-load", "The shared leaderboard service under concurrent clients: records/s, p99 latency, lost and duplicated records (needs PostgreSQL: MERLA_TEST_PG).")
        {
            database, records, clients,
        };
        command.SetAction(result => Run(result.GetValue(database), result.GetValue(records), result.GetValue(clients)));
        return command;
    }

    private static int Run(string? database, int records, int clients)
    {
        database ??= Environment.GetEnvironmentVariable("MERLA_TEST_PG");
        if (string.IsNullOrWhiteSpace(database))
        {
            Console.Error.WriteLine("leaderboard-load: needs a PostgreSQL server: `. .ci/postgres-start.sh` sets MERLA_TEST_PG, or give --database.");
            return 2;
        }
        return RunAsync(database, records, clients).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(string database, int records, int clients)
    {
        var table = "load_" + Guid.NewGuid().ToString("N")[..12];
        var app = LeaderboardServer.Build(new LeaderboardServerOptions
        {
            ConnectionString = database, Urls = "http://127.0.0.1:0", RatePermits = int.MaxValue, Table = table,
        });
        await LeaderboardServer.StartAsync(app);
        var address = new Uri(app.Urls.First() + "/");
        try
        {
            var bodies = Enumerable.Range(0, records).Select(Body).ToArray();
            var results = new LoadResult[clients];
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, clients).Select(async c => results[c] = await Client(address, bodies, c, clients)));
            clock.Stop();
            var top = await TopReads(address, 200);
            var (rows, distinct) = await Count(database, table);

            var latencies = results.SelectMany(r => r.Latencies).Order().ToArray();
            int created = results.Sum(r => r.Created), repeats = results.Sum(r => r.Repeats), failed = results.Sum(r => r.Failed);
            Console.WriteLine($"leaderboard-load: {records} records from {clients} clients ({latencies.Length} requests, every tenth sent twice) against one instance");
            Console.WriteLine(FormattableString.Invariant($"  {records / clock.Elapsed.TotalSeconds:0} records/s, {latencies.Length / clock.Elapsed.TotalSeconds:0} requests/s over {clock.Elapsed.TotalSeconds:0.00} s"));
            Console.WriteLine(FormattableString.Invariant($"  latency median {Percentile(latencies, 0.50):0.00} ms, p99 {Percentile(latencies, 0.99):0.00} ms, max {latencies[^1]:0.00} ms"));
            Console.WriteLine($"  answers: {created} created (201), {repeats} already stored (200), {failed} failed");
            Console.WriteLine(FormattableString.Invariant($"  top 10 on {rows} rows: median {Percentile(top, 0.50):0.00} ms, p99 {Percentile(top, 0.99):0.00} ms"));
            Console.WriteLine($"  lost {records - distinct}, duplicated {rows - distinct}");
            return records - distinct == 0 && rows == distinct && failed == 0 ? 0 : 1;
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            await using var source = NpgsqlDataSource.Create(database);
            await new ScoreTable(source, table).DropAsync();
        }
    }

    private static async Task<LoadResult> Client(Uri address, string[] bodies, int client, int clients)
    {
        using var http = new HttpClient { BaseAddress = address };
        var result = new LoadResult();
        for (int i = client; i < bodies.Length; i += clients)
        {
            await Post(http, bodies[i], result);
            if (i % 10 == 0) await Post(http, bodies[i], result);
        }
        return result;
    }

    private static async Task Post(HttpClient http, string body, LoadResult result)
    {
        long start = Stopwatch.GetTimestamp();
        using var response = await http.PostAsync("v1/scores", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        result.Latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        if (response.StatusCode == HttpStatusCode.Created) result.Created++;
        else if (response.StatusCode == HttpStatusCode.OK) result.Repeats++;
        else result.Failed++;
    }

    private static async Task<double[]> TopReads(Uri address, int reads)
    {
        using var http = new HttpClient { BaseAddress = address };
        var times = new double[reads];
        for (int i = 0; i < reads; i++)
        {
            long start = Stopwatch.GetTimestamp();
            _ = await http.GetFromJsonAsync<List<LeaderboardRow>>("v1/scores/top?count=10");
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return times.Order().ToArray();
    }

    private static async Task<(long Rows, long Distinct)> Count(string database, string table)
    {
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"SELECT count(*), count(DISTINCT run_id) FROM {table}", connection);
        await using var reader = await command.ExecuteReaderAsync();
        await reader.ReadAsync();
        return (reader.GetInt64(0), reader.GetInt64(1));
    }

    /// <summary>A window run whose score follows from its three tests, with its own run id.</summary>
    private static string Body(int index)
    {
        int max = 40 + index % 200, avg = max / 2, min = avg / 2;
        var tests = Enumerable.Range(1, 3).Select(no => new RunTestRecord
        {
            Test = no, Scene = "AutoTest" + no, Preset = "High", MaxFps = max, AvgFps = avg, MinFps = min, Score = RunRecord.TestScore(max, avg, min),
        }).ToArray();
        var run = new RunRecord
        {
            RunId = Guid.NewGuid().ToString(), Mode = RunRecord.WindowMode, AppVersion = "load", Date = "2026-12-23T00:00:00+00:00", RenderSize = "1280x720",
            Graphics = new RunGraphics("llvmpipe", "Mesa", "4.5"), Machine = new RunMachine("load", $"Machine {index}", "CPU", 8, 16000, "Linux"),
            Tests = tests, Score = RunRecord.Average(tests.Select(t => t.Score)), AverageFps = avg,
        };
        var record = new LeaderboardRecord(run.Machine.DeviceModel, run.Machine.DeviceModel, run.Score, -1, run.ToJson()) { RunId = run.RunId };
        return System.Text.Json.JsonSerializer.Serialize(record);
    }

    private static double Percentile(double[] sorted, double share) => sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];

    private sealed class LoadResult
    {
        public List<double> Latencies { get; } = [];
        public int Created;
        public int Repeats;
        public int Failed;
    }
}
