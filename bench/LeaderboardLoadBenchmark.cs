using System.Collections.Concurrent;
using System.CommandLine;
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Merla.Leaderboards.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Merla.Bench;

/// <summary>
/// The shared leaderboard service at scale: a board filled by COPY to --rows plausible runs, --instances
/// instances of the service on loopback sharing it (each with its default connection pool), and --clients
/// clients spread over them. Each phase is bounded in requests and in seconds: distinct runs posted (every
/// tenth sent twice, as an outbox does after a lost answer), then the board's top list under every filter,
/// a page far down it, and runs' rank and percentile. Prints each phase's requests a second, median, 99th
/// percentile and errors, and the runs lost and duplicated, counted in the table.
/// </summary>
internal static class LeaderboardLoadBenchmark
{
    /// <summary>A top list or a rank: 50 ms at p99; a results page, which also renders HTML: 100 ms.</summary>
    private static double GoalMs(string read) => read.Contains("page", StringComparison.Ordinal) ? 100 : 50;

    public static Command Command()
    {
        var database = new Option<string?>("--database") { Description = "PostgreSQL connection string (default: $MERLA_TEST_PG).", HelpName = "CONNECTION" };
        var rows = new Option<int>("--rows") { Description = "Runs on the board before the load starts, filled by COPY (default 0).", HelpName = "N" };
        var instances = CommandOptions.Count("--instances", 1, "Instances of the service sharing the database.");
        var clients = CommandOptions.Count("--clients", 32, "Clients sending at once, spread over the instances.");
        var records = CommandOptions.Count("--records", 20_000, "Distinct runs to post.");
        var reads = CommandOptions.Count("--reads", 3_000, "Requests for each kind of read.");
        var seconds = CommandOptions.Count("--seconds", 60, "The longest a phase may run; what it has not sent by then is left out and said.");
        var table = new Option<string?>("--table") { Description = "Keep the board in this table for the next run (filled only up to --rows), instead of a throwaway one.", HelpName = "NAME" };
        var explain = new Option<bool>("--explain") { Description = "Print the plan of each read on the filled board (EXPLAIN ANALYZE)." };
        var command = new Command("leaderboard-load", "The shared leaderboard service under load at scale: requests/s, p50 and p99 latency, errors, lost and duplicated runs (needs PostgreSQL: MERLA_TEST_PG).")
        {
            database, rows, instances, clients, records, reads, seconds, table, explain,
        };
        command.SetAction(result =>
        {
            var connection = result.GetValue(database) ?? Environment.GetEnvironmentVariable("MERLA_TEST_PG");
            if (string.IsNullOrWhiteSpace(connection))
            {
                Console.Error.WriteLine("leaderboard-load: needs a PostgreSQL server: `. .ci/postgres-start.sh` sets MERLA_TEST_PG, or give --database.");
                return 2;
            }
            if (result.GetValue(rows) < 0)
            {
                Console.Error.WriteLine("leaderboard-load: --rows must be 0 or more.");
                return 2;
            }
            var load = new Load(result.GetValue(instances), result.GetValue(clients), result.GetValue(records), result.GetValue(reads), TimeSpan.FromSeconds(result.GetValue(seconds)));
            return RunAsync(connection, result.GetValue(rows), load, result.GetValue(table), result.GetValue(explain)).GetAwaiter().GetResult();
        });
        return command;
    }

    private sealed record Load(int Instances, int Clients, int Records, int Reads, TimeSpan Limit);

    private sealed record Phase(string Name, int Planned, double[] Latencies, int Errors, double Seconds, string? FirstError)
    {
        public double P(double share) => Latencies.Length == 0 ? double.NaN : Latencies[Math.Min(Latencies.Length - 1, (int)(share * Latencies.Length))];
    }

    private static async Task<int> RunAsync(string database, int rows, Load load, string? keptTable, bool explain)
    {
        var table = keptTable ?? "load_" + Guid.NewGuid().ToString("N")[..12];
        // Filling and indexing millions of rows takes minutes, far past a statement's usual time-out.
        await using var source = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(database) { CommandTimeout = 0 }.ConnectionString);
        var apps = new List<WebApplication>();
        try
        {
            for (int i = 0; i < load.Instances; i++)
            {
                var app = LeaderboardServer.Build(new LeaderboardServerOptions { ConnectionString = database, Urls = "http://127.0.0.1:0", RatePermits = int.MaxValue, Table = table });
                await LeaderboardServer.StartAsync(app, migrate: true);
                apps.Add(app);
                if (i == 0) await BoardFill.EnsureAsync(source, table, rows, app.Services);
            }
            var addresses = apps.Select(a => new Uri(a.Urls.First() + "/")).ToArray();
            long before = await BoardFill.CountAsync(source, table);
            var clients = Enumerable.Range(0, load.Clients).Select(c => new HttpClient { BaseAddress = addresses[c % addresses.Length] }).ToArray();
            try
            {
                var (posts, lost, duplicated) = await Posts(source, table, clients, load);
                var ids = await SampleRunIds(source, table);
                var recorded = await RecordedRunIds(source, table);
                var phases = new List<Phase> { posts };
                foreach (var (name, address) in await Reads(source, table, ids, recorded))
                    phases.Add(await Run(name, load.Reads, clients, load.Limit, (http, i) => Get(http, address(i))));
                Print(before, load, phases, lost, duplicated);
                if (explain) await Explain(apps[0].Services.GetRequiredService<ScoreTable>(), ids[0], await DeepCursor(source, table));
                return phases.All(p => p.Errors == 0) && lost == 0 && duplicated == 0 ? 0 : 1;
            }
            finally
            {
                foreach (var http in clients) http.Dispose();
            }
        }
        finally
        {
            foreach (var app in apps)
            {
                await app.StopAsync();
                await app.DisposeAsync();
            }
            if (keptTable is null) await new ScoreTable(source, table).DropAsync();
        }
    }

    /// <summary>Distinct plausible runs, every tenth posted twice; then what the table holds of them.</summary>
    private static async Task<(Phase Phase, long Lost, long Duplicated)> Posts(NpgsqlDataSource source, string table, HttpClient[] clients, Load load)
    {
        var random = new Random(24);
        var runs = Enumerable.Range(0, load.Records).Select(i => BoardFill.Run(Guid.NewGuid().ToString(),
            BoardFill.Tests(random, BoardFill.AverageFps(random), BoardFill.Presets[random.Next(BoardFill.Presets.Length)], graphs: true),
            BoardFill.Pick(random, BoardFill.Sizes), random.Next(10) == 0 ? RunRecord.FixedFramesClock : RunRecord.RealClock,
            BoardFill.Renderer(random), $"Load machine {i}")).ToArray();
        long stamp = LeaderboardTimestamp.FromUtc(DateTime.UtcNow);
        var bodies = runs.Select(run => JsonSerializer.Serialize(new LeaderboardRecord(run.Machine.DeviceModel, run.Machine.DeviceModel, run.Score, stamp, run.ToJson()) { RunId = run.RunId })).ToArray();
        var order = Enumerable.Range(0, bodies.Length).SelectMany(i => i % 10 == 0 ? new[] { i, i } : [i]).ToArray();
        var confirmed = new ConcurrentDictionary<int, bool>();
        // Posts are not warmed up: sending a run twice more than the outbox would changes what is counted.
        var phase = await Run("POST /v1/scores", order.Length, clients, load.Limit, warm: false, send: async (http, i) =>
        {
            using var response = await http.PostAsync("v1/scores", new StringContent(bodies[order[i]], System.Text.Encoding.UTF8, "application/json"));
            if (response.StatusCode is not (HttpStatusCode.Created or HttpStatusCode.OK)) return $"{(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}";
            confirmed[order[i]] = true;
            return null;
        });
        await using var command = source.CreateCommand($"SELECT count(*), count(DISTINCT run_id) FROM {table} WHERE run_id = ANY(@ids)");
        command.Parameters.AddWithValue("ids", confirmed.Keys.Select(i => runs[i].RunId).ToArray());
        await using var reader = await command.ExecuteReaderAsync();
        await reader.ReadAsync();
        long stored = reader.GetInt64(0), distinct = reader.GetInt64(1);
        return (phase, confirmed.Count - distinct, stored - distinct);
    }

    /// <summary>
    /// Each read a player's app or a visitor makes: the top list under every filter, a run's standing, and
    /// the results pages: the board's first page and one far down, a run's page and a comparison of two.
    /// </summary>
    private static async Task<List<(string Name, Func<int, string> Address)>> Reads(NpgsqlDataSource source, string table, string[] ids, string[] recorded)
    {
        var common = Uri.EscapeDataString(BoardFill.Renderers[0]);
        var rare = Uri.EscapeDataString(BoardFill.Renderers[^1]);
        var deep = await DeepCursor(source, table);
        return
        [
            ("GET top 10 (real clock, every size)", _ => "v1/scores/top?count=10"),
            ("GET top 10, 1280x720", _ => "v1/scores/top?count=10&size=1280x720"),
            ("GET top 100, 3840x2160 fixed-frames", _ => "v1/scores/top?count=100&size=3840x2160&clock=fixed-frames"),
            ("GET top 10, the commonest renderer", _ => $"v1/scores/top?count=10&renderer={common}"),
            ("GET top 10, the rarest renderer at 800x600", _ => $"v1/scores/top?count=10&renderer={rare}&size=800x600"),
            ("GET top 10, 1920x1080 Ultra", _ => "v1/scores/top?count=10&size=1920x1080&preset=Ultra"),
            ("GET /v1/runs/{id}: rank and percentile", i => $"v1/runs/{ids[i % ids.Length]}"),
            ("GET board page / (first page)", _ => ""),
            ("GET board page a tenth down (keyset)", _ => $"?after={deep}"),
            ("GET board page, rarest renderer, Ultra", _ => $"?renderer={rare}&preset=Ultra"),
            ("GET /runs/{id} page", i => $"runs/{recorded[i % recorded.Length]}"),
            ("GET /compare/{a}/{b} page", i => $"compare/{recorded[i % recorded.Length]}/{recorded[(i + 1) % recorded.Length]}"),
        ];
    }

    /// <summary>Where a page a tenth of the way down the 1280x720 board starts.</summary>
    private static async Task<BoardCursor> DeepCursor(NpgsqlDataSource source, string table)
    {
        await using var command = source.CreateCommand(
            $"SELECT score, \"timestamp\", id FROM {table} WHERE COALESCE(mode, 'window') <> 'headless' AND COALESCE(clock, 'real') = 'real' AND render_size = '1280x720' " +
            $"ORDER BY score DESC, \"timestamp\", id OFFSET (SELECT count(*) / 10 FROM {table}) LIMIT 1");
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? new BoardCursor(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2)) : new BoardCursor(0, 0, 0);
    }

    /// <summary>Run ids spread over the whole table (a sample of its pages), for rank reads that do not all hit one cached row.</summary>
    private static async Task<string[]> SampleRunIds(NpgsqlDataSource source, string table)
    {
        var ids = new List<string>();
        await using var command = source.CreateCommand($"SELECT run_id FROM {table} TABLESAMPLE SYSTEM (1) REPEATABLE (24) WHERE run_id IS NOT NULL LIMIT 5000");
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync()) ids.Add(reader.GetString(0));
        return ids.ToArray();
    }

    /// <summary>Runs stored with their whole record, as every real run is: the ones a run's page can show.</summary>
    private static async Task<string[]> RecordedRunIds(NpgsqlDataSource source, string table)
    {
        var ids = new List<string>();
        await using var command = source.CreateCommand($"SELECT run_id FROM {table} WHERE data IS NOT NULL AND run_id IS NOT NULL ORDER BY id LIMIT 400");
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync()) ids.Add(reader.GetString(0));
        return ids.ToArray();
    }

    private static async Task<string?> Get(HttpClient http, string address)
    {
        using var response = await http.GetAsync(address, HttpCompletionOption.ResponseContentRead);
        return response.StatusCode == HttpStatusCode.OK ? null : $"{(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}";
    }

    /// <summary>
    /// Up to <paramref name="requests"/> requests from every client at once, each taking the next; none started
    /// after <paramref name="limit"/>. Reads first go a tenth as often untimed, so that no figure holds the
    /// runtime's first compilation of a route.
    /// </summary>
    private static async Task<Phase> Run(string name, int requests, HttpClient[] clients, TimeSpan limit, Func<HttpClient, int, Task<string?>> send, bool warm = true)
    {
        if (warm) await Run(name, requests / 10, clients, limit, send, warm: false);
        int next = -1, errors = 0;
        string? firstError = null;
        var latencies = new ConcurrentBag<double>();
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(clients.Select(async http =>
        {
            for (int i = Interlocked.Increment(ref next); i < requests && clock.Elapsed < limit; i = Interlocked.Increment(ref next))
            {
                long start = Stopwatch.GetTimestamp();
                string? error;
                try
                {
                    error = await send(http, i);
                }
                catch (HttpRequestException e)
                {
                    error = e.Message;
                }
                latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (error is null) continue;
                Interlocked.Increment(ref errors);
                Interlocked.CompareExchange(ref firstError, error, null);
            }
        }));
        return new Phase(name, requests, latencies.Order().ToArray(), errors, clock.Elapsed.TotalSeconds, firstError);
    }

    private static void Print(long rows, Load load, List<Phase> phases, long lost, long duplicated)
    {
        Console.WriteLine(FormattableString.Invariant(
            $"leaderboard-load: {rows:N0} rows, {load.Instances} instance(s) sharing the database, {load.Clients} clients on loopback, at most {load.Limit.TotalSeconds:0} s a phase"));
        Console.WriteLine($"  {"request",-44} {"requests",9} {"per s",8} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"errors",7}");
        foreach (var phase in phases)
        {
            var left = phase.Planned - phase.Latencies.Length;
            Console.WriteLine(FormattableString.Invariant(
                $"  {phase.Name,-44} {phase.Latencies.Length,9:N0} {phase.Latencies.Length / phase.Seconds,8:N0} {phase.P(0.50),8:0.0} {phase.P(0.99),8:0.0} {(phase.Latencies.Length > 0 ? phase.Latencies[^1] : double.NaN),8:0.0} {phase.Errors,7}") +
                (left > 0 ? FormattableString.Invariant($"   ({left:N0} not sent within the time limit)") : "") +
                (phase.Name.StartsWith("GET", StringComparison.Ordinal) && phase.P(0.99) >= GoalMs(phase.Name) ? $"   p99 over the {GoalMs(phase.Name):0} ms goal" : ""));
            if (phase.FirstError is { } error) Console.WriteLine($"    first error: {error[..Math.Min(200, error.Length)]}");
        }
        Console.WriteLine($"  runs posted: lost {lost}, duplicated {duplicated}");
    }

    /// <summary>The plan PostgreSQL runs for each read, on the filled board.</summary>
    private static async Task Explain(ScoreTable table, string runId, BoardCursor deep)
    {
        var reads = new (string Name, NpgsqlCommand Command)[]
        {
            ("top 10, 1280x720", table.TopCommand(new ScoreQuery(10, Size: "1280x720"), null)),
            ("top 10, the rarest renderer at 800x600", table.TopCommand(new ScoreQuery(10, BoardFill.Renderers[^1], "800x600"), null)),
            ("top 10, 1920x1080 Ultra", table.TopCommand(new ScoreQuery(10, Size: "1920x1080", Preset: "Ultra"), null)),
            ("board page, first", table.TopCommand(new ScoreQuery(51, Size: "1280x720"), null, records: false)),
            ("board page a tenth down", table.TopCommand(new ScoreQuery(51, Size: "1280x720"), deep, records: false)),
            ("board page a tenth down, the rarest renderer", table.TopCommand(new ScoreQuery(51, BoardFill.Renderers[^1], "1280x720"), deep, records: false)),
            ("board page a tenth down, Ultra", table.TopCommand(new ScoreQuery(51, Size: "1280x720", Preset: "Ultra"), deep, records: false)),
            ("board page a tenth down, the rarest renderer, Ultra", table.TopCommand(new ScoreQuery(51, BoardFill.Renderers[^1], "1280x720", Preset: "Ultra"), deep, records: false)),
            ("rank and percentile", table.StandingCommand(runId)),
        };
        foreach (var (name, command) in reads)
        {
            await using var _ = command;
            command.CommandText = "EXPLAIN (ANALYZE, BUFFERS, COSTS OFF) " + command.CommandText;
            Console.WriteLine($"\n{name}:");
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync()) Console.WriteLine("  " + reader.GetString(0));
        }
    }
}
