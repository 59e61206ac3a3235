using System.Collections.Concurrent;
using System.CommandLine;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Merla.Leaderboards.Server;
using Npgsql;

namespace Merla.Bench;

/// <summary>
/// The shared leaderboard service at scale, as it runs: --instances `merla-leaderboard serve` processes
/// (or the services at --service addresses) in front of a board filled by COPY to --rows plausible runs,
/// --clients clients spread over them. With --replica the bench also makes a streaming replica of the
/// database (pg_basebackup -R on a throwaway cluster) and measures, round after round, reads on the primary,
/// reads on the replica and reads on both (A B C A B C). Each phase is bounded in requests and seconds:
/// distinct runs posted (every tenth twice, as an outbox does after a lost answer; a 503 sent again after
/// its Retry-After), then the reads. Prints per request kind requests a second, p50, p99, errors and the
/// answers that were not 2xx by status, the runs lost and duplicated (counted in the table), the replica's
/// lag, the POST rates whose p99 stays under 100 ms, and the storage per run and per index.
/// </summary>
internal static class LeaderboardLoadBenchmark
{
    /// <summary>A top list or a rank: 50 ms at p99; a results page, which also renders HTML: 100 ms; a post: 100 ms.</summary>
    private static double GoalMs(string read) => read.Contains("page", StringComparison.Ordinal) || read.StartsWith("POST", StringComparison.Ordinal) ? 100 : 50;

    public static Command Command()
    {
        var database = new Option<string?>("--database") { Description = "PostgreSQL connection string of the primary (default: $MERLA_TEST_PG).", HelpName = "CONNECTION" };
        var rows = new Option<int>("--rows") { Description = "Runs on the board before the load starts, filled by COPY (default 0).", HelpName = "N" };
        var instances = CommandOptions.Count("--instances", 1, "merla-leaderboard serve processes to start, sharing the database.");
        var services = new Option<string[]>("--service") { Description = "Address of a running service to load instead of starting processes (repeatable).", HelpName = "URL", AllowMultipleArgumentsPerToken = false };
        var clients = CommandOptions.Count("--clients", 32, "Clients sending at once, spread over the instances.");
        var records = CommandOptions.Count("--records", 20_000, "Distinct runs to post.");
        var reads = CommandOptions.Count("--reads", 3_000, "Requests for each kind of read.");
        var seconds = CommandOptions.Count("--seconds", 60, "The longest a phase may run; what it has not sent by then is left out and said.");
        var table = new Option<string?>("--table") { Description = "Keep the board in this table for the next run (filled only up to --rows), instead of a throwaway one.", HelpName = "NAME" };
        var explain = new Option<bool>("--explain") { Description = "Print the plan of each read on the filled board (EXPLAIN ANALYZE)." };
        var replica = new Option<bool>("--replica") { Description = "Make a streaming replica (pg_basebackup -R) and compare reads on the primary, on the replica and on both." };
        var rounds = CommandOptions.Count("--rounds", 2, "With --replica: how many times each of the three is measured, in turn.");
        var postRates = new Option<int[]>("--post-rates") { Description = "POST rates a second to hold for --rate-seconds each, for the p99 at each (once, reads on the primary).", HelpName = "N", AllowMultipleArgumentsPerToken = true };
        var rateSeconds = CommandOptions.Count("--rate-seconds", 10, "How long each --post-rates rate is held.");
        var pin = CommandOptions.Frames("--pin", 0, "Give the primary and the replica N cores each of their own (taskset), the serve processes and the clients the rest, so a second database brings processors as it would on its own machine (0: no pinning).");
        var restart = new Option<string?>("--restart-command") { Description = "A shell command that restarts PostgreSQL, run half way through the first POST phase.", HelpName = "COMMAND" };
        var command = new Command("leaderboard-load", "The shared leaderboard service under load at scale on real processes: requests/s, p50 and p99, errors, lost and duplicated runs, replica lag (needs PostgreSQL: MERLA_TEST_PG).")
        {
            database, rows, instances, services, clients, records, reads, seconds, table, explain, replica, rounds, postRates, rateSeconds, restart, pin,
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
            var given = (result.GetValue(services) ?? []).Select(a => new Uri(a.EndsWith('/') ? a : a + "/")).ToArray();
            if (given.Length > 0 && result.GetValue(replica))
            {
                Console.Error.WriteLine("leaderboard-load: --replica starts its own services; it cannot be given --service addresses.");
                return 2;
            }
            CorePinning? pinning;
            try
            {
                pinning = result.GetValue(pin) is > 0 and var cores ? CorePinning.Plan(cores) : null;
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine("leaderboard-load: " + e.Message);
                return 2;
            }
            var load = new Load(result.GetValue(instances), given, result.GetValue(clients), result.GetValue(records), result.GetValue(reads),
                TimeSpan.FromSeconds(result.GetValue(seconds)), result.GetValue(replica) ? result.GetValue(rounds) : 1, result.GetValue(postRates) ?? [],
                TimeSpan.FromSeconds(result.GetValue(rateSeconds)), result.GetValue(restart), pinning);
            return RunAsync(connection, result.GetValue(rows), load, result.GetValue(table), result.GetValue(explain), result.GetValue(replica)).GetAwaiter().GetResult();
        });
        return command;
    }

    private sealed record Load(int Instances, Uri[] Services, int Clients, int Records, int Reads, TimeSpan Limit, int Rounds, int[] PostRates, TimeSpan RateTime, string? RestartCommand, CorePinning? Pinning);

    /// <summary>Where the services send the board's reads.</summary>
    private enum ReadsOn { Primary, Replica, Both }

    private sealed record Phase(string Name, int Planned, double[] Latencies, int Errors, double Seconds, string? FirstError, IReadOnlyDictionary<string, int> Answers)
    {
        public double P(double share) => Latencies.Length == 0 ? double.NaN : Latencies[Math.Min(Latencies.Length - 1, (int)(share * Latencies.Length))];

        public double PerSecond => Latencies.Length / Seconds;
    }

    private static async Task<int> RunAsync(string database, int rows, Load load, string? keptTable, bool explain, bool withReplica)
    {
        var table = keptTable ?? "load_" + Guid.NewGuid().ToString("N")[..12];
        // Filling and indexing millions of rows takes minutes, far past a statement's usual time-out.
        await using var source = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(database) { CommandTimeout = 0 }.ConnectionString);
        StandbyCluster? standby = null;
        bool clean = true;
        try
        {
            await BoardFill.EnsureAsync(source, table, rows);
            if (withReplica)
            {
                standby = StandbyCluster.Start(database) ?? throw new InvalidOperationException("--replica needs the PostgreSQL server programs (apt-get install -y postgresql).");
                Console.WriteLine(FormattableString.Invariant($"replica: copied by pg_basebackup -R in {standby.CopySeconds:0} s"));
            }
            if (load.Services.Length == 0) await WarnOfConnections(source, load.Instances * (withReplica ? 2 : 1));
            var ids = await SampleRunIds(source, table);
            var recorded = await RecordedRunIds(source, table);
            var deep = await DeepCursor(source, table);
            await using var replicaSource = standby is null ? null : NpgsqlDataSource.Create(standby.ConnectionString);
            if (load.Pinning is { } pinning)
            {
                Console.WriteLine(pinning);
                pinning.PinBench();
                await PinServersAsync(pinning, source, replicaSource);
            }
            var configurations = withReplica ? new[] { ReadsOn.Primary, ReadsOn.Replica, ReadsOn.Both } : [ReadsOn.Primary];
            var results = new List<(ReadsOn On, List<Phase> Phases)>();
            for (int round = 1; round <= load.Rounds; round++)
            {
                foreach (var on in configurations)
                {
                    string[] reads = on switch
                    {
                        ReadsOn.Replica => [standby!.ConnectionString],
                        ReadsOn.Both => [database, standby!.ConnectionString],
                        _ => [],
                    };
                    bool first = round == 1 && on == ReadsOn.Primary;
                    var (phases, ok) = await MeasureAsync(database, reads, table, source, replicaSource, load, ids, recorded, deep, first, round, on);
                    clean &= ok;
                    results.Add((on, phases));
                }
            }
            if (withReplica) PrintComparison(results);
            await PrintStorage(source, table);
            if (explain) await Explain(new ScoreTable(source, table), ids[0], deep);
            return clean ? 0 : 1;
        }
        finally
        {
            standby?.Dispose();
            if (load.Pinning is { } pinning) await pinning.ReleaseAsync(source);
            if (keptTable is null) await new ScoreTable(source, table).DropAsync();
        }
    }

    /// <summary>One measured run: the services started for it, the posts (and the paced rates, the first time), then every read.</summary>
    private static async Task<(List<Phase> Phases, bool Clean)> MeasureAsync(string database, string[] reads, string table, NpgsqlDataSource source, NpgsqlDataSource? replica,
        Load load, string[] ids, string[] recorded, BoardCursor deep, bool first, int round, ReadsOn on)
    {
        var processes = new List<ServeProcess>();
        try
        {
            if (load.Services.Length == 0)
                processes.AddRange(await Task.WhenAll(Enumerable.Range(0, load.Instances).Select(_ => ServeProcess.StartAsync(database, reads, table, load.Pinning?.Rest))));
            var addresses = load.Services.Length > 0 ? load.Services : processes.Select(p => p.Address).ToArray();
            long before = await BoardFill.CountAsync(source, table);
            var clients = Enumerable.Range(0, load.Clients).Select(c => new HttpClient { BaseAddress = addresses[c % addresses.Length], Timeout = TimeSpan.FromSeconds(30) }).ToArray();
            try
            {
                var phases = new List<Phase>();
                var posted = new List<Posted>();
                if (first && load.RestartCommand is { } restart)
                    posted.Add(await Posts("POST while PostgreSQL restarts", source, table, clients, load, load.Records / 4, restart, 100 + round));
                using var lag = replica is not null ? new ReplicaLag(source) : null;
                posted.Add(await Posts("POST /v1/scores", source, table, clients, load, load.Records, null, 24 + round));
                var lagSeen = lag?.Stop();
                phases.AddRange(posted.Select(p => p.Phase));
                if (first)
                    foreach (var rate in load.PostRates) phases.Add(await PacedPosts(clients, rate, load.RateTime, round));
                // A restart during the posts started a new, unpinned postmaster.
                if (load.Pinning is { } pinning) await PinServersAsync(pinning, source, replica);
                var readsBefore = await ReadsAnswered(clients, addresses);
                var processorUse = load.Pinning is { } pinned ? await ProcessorUse.StartAsync(pinned, source, replica, processes) : null;
                foreach (var (name, address) in Reads(ids, recorded, deep))
                    phases.Add(await Run(name, load.Reads, clients, load.Limit, (http, i) => Get(http, address(i))));
                var processorsSeen = processorUse?.Stop();
                var readsAfter = await ReadsAnswered(clients, addresses);
                Console.WriteLine();
                Console.WriteLine(FormattableString.Invariant(
                    $"leaderboard-load, round {round}, reads on {Describe(on)}: {before:N0} rows, {addresses.Length} {(load.Services.Length > 0 ? "given service(s)" : "serve processes")}, {load.Clients} clients on loopback, at most {load.Limit.TotalSeconds:0} s a phase, load average {LoadAverage()}"));
                Print(phases, posted, lagSeen);
                if (processorsSeen is not null) Console.WriteLine("  " + processorsSeen);
                Console.WriteLine("  the reads' statements went to (the services' own count, /health): " + (readsBefore is null || readsAfter is null
                    ? "not measured (a service's /health did not answer 200)"
                    : string.Join(", ", readsAfter.Select(r => FormattableString.Invariant($"{r.Key} {r.Value - readsBefore.GetValueOrDefault(r.Key):N0}")))));
                return (phases, phases.All(p => p.Errors == 0) && posted.All(p => p.Lost == 0 && p.Duplicated == 0));
            }
            finally
            {
                foreach (var http in clients) http.Dispose();
            }
        }
        finally
        {
            foreach (var process in processes) await process.DisposeAsync();
        }
    }

    private static async Task PinServersAsync(CorePinning pinning, NpgsqlDataSource primary, NpgsqlDataSource? replica)
    {
        await CorePinning.PinServerAsync(primary, pinning.Primary);
        if (replica is not null) await CorePinning.PinServerAsync(replica, pinning.Replica);
    }

    /// <summary>
    /// Says so when the serve processes may open more connections to the primary than it takes: each opens a pool for
    /// writes and, reading on both, another for reads. A refused read is answered by the replica instead, which would
    /// quietly move reads off the primary and make "reads on both" a measure of the limit.
    /// </summary>
    private static async Task WarnOfConnections(NpgsqlDataSource primary, int pools)
    {
        await using var command = primary.CreateCommand("SELECT current_setting('max_connections')::int - current_setting('superuser_reserved_connections')::int");
        int allowed = (int)(await command.ExecuteScalarAsync())!;
        int wanted = pools * LeaderboardServerOptions.DefaultPoolSize;
        if (wanted > allowed - 5)
            Console.WriteLine($"warning: the serve processes may open {wanted} connections to the primary, which takes {allowed}: raise its max_connections (ALTER SYSTEM, restart) before the replica is copied, or some reads are refused and go elsewhere.");
    }

    /// <summary>
    /// The reads each database has answered, summed over the services (by the names /health gives them); null when a
    /// service's /health did not answer 200 (its primary out of connections, say), since a partial sum would mislead.
    /// </summary>
    private static async Task<Dictionary<string, long>?> ReadsAnswered(HttpClient[] clients, Uri[] addresses)
    {
        var reads = new Dictionary<string, long>();
        foreach (var address in addresses)
        {
            using var answer = await clients[0].GetAsync(new Uri(address, "health"));
            if (answer.StatusCode != HttpStatusCode.OK) return null;
            var health = await answer.Content.ReadFromJsonAsync<JsonElement>();
            foreach (var database in health.GetProperty("databases").EnumerateArray())
            {
                var name = database.GetProperty("name").GetString()!;
                reads[name] = reads.GetValueOrDefault(name) + database.GetProperty("reads").GetInt64();
            }
        }
        return reads;
    }

    private static string Describe(ReadsOn on) => on switch
    {
        ReadsOn.Replica => "the replica",
        ReadsOn.Both => "the primary and the replica",
        _ => "the primary",
    };

    /// <summary>
    /// Distinct plausible runs, every tenth posted twice; a 503 is sent again after its Retry-After, as the
    /// app's outbox would, up to five times. Then what the table holds of the confirmed ones.
    /// </summary>
    private static async Task<Posted> Posts(string name, NpgsqlDataSource source, string table, HttpClient[] clients, Load load, int records, string? restart, int seed)
    {
        var (runs, bodies) = Bodies(records, seed);
        var order = Enumerable.Range(0, bodies.Length).SelectMany(i => i % 10 == 0 ? new[] { i, i } : [i]).ToArray();
        var confirmed = new ConcurrentDictionary<int, bool>();
        int sent = 0;
        Task<string>? restarting = null;
        // Posts are not warmed up: sending a run twice more than the outbox would changes what is counted.
        var phase = await Run(name, order.Length, clients, load.Limit, warm: false, send: async (http, i) =>
        {
            if (restart is not null && Interlocked.Increment(ref sent) == order.Length / 2) restarting = Task.Run(() => Shell(restart));
            for (int attempt = 0; ; attempt++)
            {
                using var response = await http.PostAsync("v1/scores", new StringContent(bodies[order[i]], System.Text.Encoding.UTF8, "application/json"));
                if (response.StatusCode is HttpStatusCode.Created or HttpStatusCode.OK)
                {
                    confirmed[order[i]] = true;
                    return attempt == 0 ? Answer.Ok : Answer.Retried;
                }
                if (response.StatusCode != HttpStatusCode.ServiceUnavailable || attempt == 5 || response.Headers.RetryAfter?.Delta is not { } wait)
                    return new Answer($"{(int)response.StatusCode}", await response.Content.ReadAsStringAsync());
                await Task.Delay(wait);
            }
        });
        var restarted = restarting is null ? null : await restarting;
        // The bench's own pooled connections did not survive a restart either.
        if (restarted is not null) source.Clear();
        var (stored, distinct) = await Counted(source, table, confirmed.Keys.Select(i => runs[i]).ToArray());
        return new Posted(phase, confirmed.Count - distinct, stored - distinct, restarted);
    }

    /// <summary>Rows and distinct runs the table holds of <paramref name="ids"/>, asked again for up to 30 s while the database is coming back.</summary>
    private static async Task<(long Rows, long Distinct)> Counted(NpgsqlDataSource source, string table, string[] ids)
    {
        for (var waited = Stopwatch.StartNew(); ; await Task.Delay(500))
        {
            try
            {
                await using var command = source.CreateCommand($"SELECT count(*), count(DISTINCT run_id) FROM {table} WHERE run_id = ANY(@ids)");
                command.Parameters.AddWithValue("ids", ids);
                await using var reader = await command.ExecuteReaderAsync();
                await reader.ReadAsync();
                return (reader.GetInt64(0), reader.GetInt64(1));
            }
            catch (NpgsqlException) when (waited.Elapsed < TimeSpan.FromSeconds(30))
            {
                source.Clear();
            }
        }
    }

    /// <summary>A phase of posts with what the table holds of them, and what the restart command did during it.</summary>
    private sealed record Posted(Phase Phase, long Lost, long Duplicated, string? Restarted);

    /// <summary>Posts of new runs started at a steady <paramref name="rate"/> a second (whatever the answers take), for the p99 at that rate.</summary>
    private static async Task<Phase> PacedPosts(HttpClient[] clients, int rate, TimeSpan time, int round)
    {
        int count = (int)(rate * time.TotalSeconds);
        var (_, bodies) = Bodies(count, 1000 + rate + round);
        return await Run($"POST at {rate:N0} a second", count, clients, time + TimeSpan.FromSeconds(30), warm: false, rate: rate, send: async (http, i) =>
        {
            using var response = await http.PostAsync("v1/scores", new StringContent(bodies[i], System.Text.Encoding.UTF8, "application/json"));
            return response.StatusCode is HttpStatusCode.Created or HttpStatusCode.OK ? Answer.Ok : new Answer($"{(int)response.StatusCode}", await response.Content.ReadAsStringAsync());
        });
    }

    /// <summary>Distinct plausible runs with their whole records and graphs, as the app posts them.</summary>
    private static (string[] RunIds, string[] Bodies) Bodies(int count, int seed)
    {
        var random = new Random(seed);
        var runs = Enumerable.Range(0, count).Select(i => BoardFill.Run(Guid.NewGuid().ToString(),
            BoardFill.Tests(random, BoardFill.AverageFps(random), BoardFill.Presets[random.Next(BoardFill.Presets.Length)], graphs: true),
            BoardFill.Pick(random, BoardFill.Sizes), random.Next(10) == 0 ? RunRecord.FixedFramesClock : RunRecord.RealClock,
            BoardFill.Renderer(random), $"Load machine {i}")).ToArray();
        long stamp = LeaderboardTimestamp.FromUtc(DateTime.UtcNow);
        return (runs.Select(r => r.RunId!).ToArray(),
            runs.Select(run => JsonSerializer.Serialize(new LeaderboardRecord(run.Machine.DeviceModel, run.Machine.DeviceModel, run.Score, stamp, run.ToJson()) { RunId = run.RunId })).ToArray());
    }

    private static string Shell(string command)
    {
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(new ProcessStartInfo("sh", ["-c", command]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return FormattableString.Invariant($"restart command exited {process.ExitCode} after {clock.Elapsed.TotalSeconds:0.0} s") +
            (process.ExitCode == 0 ? "" : $": {(error + output.Result).Trim()}");
    }

    /// <summary>The reads a player's app or a visitor makes: top lists, the board far down (JSON and HTML), a run's rank, a run's page.</summary>
    private static List<(string Name, Func<int, string> Address)> Reads(string[] ids, string[] recorded, BoardCursor deep) =>
    [
        ("GET top 10, 1280x720", _ => "v1/scores/top?count=10&size=1280x720"),
        ("GET top 100, 3840x2160 fixed-frames", _ => "v1/scores/top?count=100&size=3840x2160&clock=fixed-frames"),
        ("GET top 10, 1920x1080 Ultra", _ => "v1/scores/top?count=10&size=1920x1080&preset=Ultra"),
        ("GET top 100 a tenth down (JSON, after=)", _ => $"v1/scores/top?count=100&size=1280x720&after={deep}"),
        ("GET board page a tenth down (HTML, keyset)", _ => $"?after={deep}"),
        ("GET /v1/runs/{id}: rank and percentile", i => $"v1/runs/{ids[i % ids.Length]}"),
        ("GET /runs/{id} page", i => $"runs/{recorded[i % recorded.Length]}"),
    ];

    /// <summary>Where a page a tenth of the way down the 1280x720 board starts.</summary>
    private static async Task<BoardCursor> DeepCursor(NpgsqlDataSource source, string table)
    {
        // A row without a mode counts as window and one without a clock as real. The offset is a
        // tenth of all rows in the table, while the skipped rows are only those that pass the
        // filter: a table of 1,000,000 rows skips 100,000 matching ones.
        await using var command = source.CreateCommand(
            $"SELECT score, \"timestamp\", id FROM {table} WHERE COALESCE(mode, 'window') <> 'headless' AND COALESCE(clock, 'real') = 'real' AND render_size = '1280x720' " +
            $"ORDER BY score DESC, \"timestamp\", id OFFSET (SELECT count(*) / 10 FROM {table}) LIMIT 1");
        await using var reader = await command.ExecuteReaderAsync();
        // When fewer rows match than the offset skips, there is no row to start from, and a cursor
        // of zeros stands in.
        return await reader.ReadAsync() ? new BoardCursor(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2)) : new BoardCursor(0, 0, 0);
    }

    /// <summary>Run ids spread over the whole table (a sample of its pages), for rank reads that do not all hit one cached row.</summary>
    private static async Task<string[]> SampleRunIds(NpgsqlDataSource source, string table)
    {
        var ids = new List<string>();
        await using var command = source.CreateCommand($"SELECT run_id FROM {table} TABLESAMPLE SYSTEM (1) REPEATABLE (24) WHERE run_id IS NOT NULL LIMIT 5000");
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync()) ids.Add(reader.GetString(0));
        return ids.Count > 0 ? ids.ToArray() : [Guid.NewGuid().ToString()];
    }

    /// <summary>Runs stored with their whole record, as every real run is: the ones a run's page can show.</summary>
    private static async Task<string[]> RecordedRunIds(NpgsqlDataSource source, string table)
    {
        var ids = new List<string>();
        await using var command = source.CreateCommand($"SELECT run_id FROM {table} WHERE data IS NOT NULL AND run_id IS NOT NULL ORDER BY id LIMIT 400");
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync()) ids.Add(reader.GetString(0));
        return ids.Count > 0 ? ids.ToArray() : [Guid.NewGuid().ToString()];
    }

    private static async Task<Answer> Get(HttpClient http, string address)
    {
        using var response = await http.GetAsync(address, HttpCompletionOption.ResponseContentRead);
        return response.StatusCode == HttpStatusCode.OK ? Answer.Ok : new Answer($"{(int)response.StatusCode}", await response.Content.ReadAsStringAsync());
    }

    /// <summary>What one request came to: "ok", "ok after a retry", or a status (or failure) with its body.</summary>
    private sealed record Answer(string Kind, string? Detail = null)
    {
        public static readonly Answer Ok = new("ok");
        public static readonly Answer Retried = new("ok after 503");

        public bool Failed => Detail is not null || (Kind != Ok.Kind && Kind != Retried.Kind);
    }

    /// <summary>
    /// Up to <paramref name="requests"/> requests from every client at once, each taking the next; none started
    /// after <paramref name="limit"/>. Reads first go a tenth as often untimed, so that no figure holds the
    /// runtime's first compilation of a route. With a <paramref name="rate"/>, request i starts i / rate seconds
    /// in (from eight senders per client, so slow answers do not hold the next ones back), timed from its start.
    /// </summary>
    private static async Task<Phase> Run(string name, int requests, HttpClient[] clients, TimeSpan limit, Func<HttpClient, int, Task<Answer>> send, bool warm = true, int? rate = null)
    {
        if (warm) await Run(name, requests / 10, clients, limit, send, warm: false);
        int next = -1, errors = 0;
        string? firstError = null;
        var latencies = new ConcurrentBag<double>();
        var answers = new ConcurrentDictionary<string, int>();
        var clock = Stopwatch.StartNew();
        var senders = rate is null ? clients : Enumerable.Repeat(clients, 8).SelectMany(c => c).ToArray();
        await Task.WhenAll(senders.Select(async http =>
        {
            for (int i = Interlocked.Increment(ref next); i < requests && clock.Elapsed < limit; i = Interlocked.Increment(ref next))
            {
                if (rate is { } perSecond && TimeSpan.FromSeconds((double)i / perSecond) - clock.Elapsed is { } due && due > TimeSpan.Zero) await Task.Delay(due);
                long start = Stopwatch.GetTimestamp();
                Answer answer;
                try
                {
                    answer = await send(http, i);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    answer = new Answer("no answer", e.Message);
                }
                latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                answers.AddOrUpdate(answer.Kind, 1, (_, n) => n + 1);
                if (!answer.Failed) continue;
                Interlocked.Increment(ref errors);
                Interlocked.CompareExchange(ref firstError, $"{answer.Kind} {answer.Detail}", null);
            }
        }));
        return new Phase(name, requests, latencies.Order().ToArray(), errors, clock.Elapsed.TotalSeconds, firstError, answers);
    }

    private static void Print(List<Phase> phases, List<Posted> posted, ReplicaLag.Seen? lag)
    {
        Console.WriteLine($"  {"request",-44} {"requests",9} {"per s",8} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"errors",7}  answers");
        foreach (var phase in phases)
        {
            var left = phase.Planned - phase.Latencies.Length;
            var answers = string.Join(", ", phase.Answers.OrderBy(a => a.Key).Select(a => $"{a.Key} {a.Value:N0}"));
            Console.WriteLine(FormattableString.Invariant(
                $"  {phase.Name,-44} {phase.Latencies.Length,9:N0} {phase.PerSecond,8:N0} {phase.P(0.50),8:0.0} {phase.P(0.99),8:0.0} {(phase.Latencies.Length > 0 ? phase.Latencies[^1] : double.NaN),8:0.0} {phase.Errors,7}  {answers}") +
                (left > 0 ? FormattableString.Invariant($"   ({left:N0} not sent within the time limit)") : "") +
                (phase.P(0.99) >= GoalMs(phase.Name) ? $"   p99 over the {GoalMs(phase.Name):0} ms goal" : ""));
            if (phase.FirstError is { } error) Console.WriteLine($"    first error: {error[..Math.Min(200, error.Length)]}");
        }
        foreach (var (phase, lost, duplicated, restarted) in posted)
        {
            Console.WriteLine($"  {phase.Name}: lost {lost}, duplicated {duplicated} (counted in the table)");
            if (restarted is not null) Console.WriteLine($"    half way through: {restarted}");
        }
        if (lag is { } seen)
            Console.WriteLine(FormattableString.Invariant($"  replica lag while posting ({seen.Samples} samples, every 0.25 s): replay median {seen.MedianMs:0.0} ms, max {seen.MaxMs:0.0} ms; max {seen.MaxBytes:N0} bytes of WAL behind"));
    }

    /// <summary>Each read kind's p99 and requests a second per configuration, every round side by side, and the ratio of the medians to reads on the primary.</summary>
    private static void PrintComparison(List<(ReadsOn On, List<Phase> Phases)> results)
    {
        Console.WriteLine();
        Console.WriteLine("reads on the primary (A), the replica (B) and both (C), round by round: p99 ms / requests a second");
        var names = results[0].Phases.Where(p => IsRead(p) || p.Name == "POST /v1/scores").Select(p => p.Name).ToArray();
        foreach (var name in names)
        {
            Console.WriteLine($"  {name}");
            foreach (var on in new[] { ReadsOn.Primary, ReadsOn.Replica, ReadsOn.Both })
            {
                var runs = results.Where(r => r.On == on).Select(r => r.Phases.First(p => p.Name == name)).ToArray();
                var rates = runs.Select(p => p.PerSecond).Order().ToArray();
                var primary = results.Where(r => r.On == ReadsOn.Primary).Select(r => r.Phases.First(p => p.Name == name).PerSecond).Order().ToArray();
                Console.WriteLine(FormattableString.Invariant(
                    $"    {Describe(on),-30} {string.Join("  ", runs.Select(p => $"{p.P(0.99),6:0.0} / {p.PerSecond,6:N0}"))}   median {Median(rates) / Median(primary):0.00}x the primary's rate"));
            }
        }
        Console.WriteLine("  every GET together (all its requests over all its phases' seconds; the worst p99 of its kinds)");
        double AllReads(List<Phase> phases) => phases.Where(IsRead).Sum(p => p.Latencies.Length) / phases.Where(IsRead).Sum(p => p.Seconds);
        var primaryAll = results.Where(r => r.On == ReadsOn.Primary).Select(r => AllReads(r.Phases)).Order().ToArray();
        foreach (var on in new[] { ReadsOn.Primary, ReadsOn.Replica, ReadsOn.Both })
        {
            var runs = results.Where(r => r.On == on).Select(r => r.Phases).ToArray();
            Console.WriteLine(FormattableString.Invariant(
                $"    {Describe(on),-30} {string.Join("  ", runs.Select(p => $"{p.Where(IsRead).Max(r => r.P(0.99)),6:0.0} / {AllReads(p),6:N0}"))}   median {Median(runs.Select(AllReads).Order().ToArray()) / Median(primaryAll):0.00}x the primary's rate"));
        }
    }

    private static bool IsRead(Phase phase) => phase.Name.StartsWith("GET", StringComparison.Ordinal);

    /// <summary>The machine's load average over the last minute, from /proc/loadavg; "not measured" where there is none.</summary>
    private static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "not measured";

    private static double Median(double[] sorted) => sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;

    /// <summary>What the board takes on disk: the table, its TOAST (records too long to keep inline), each index and the counts, per run.</summary>
    private static async Task PrintStorage(NpgsqlDataSource source, string table)
    {
        long rows = await BoardFill.CountAsync(source, table);
        Console.WriteLine();
        Console.WriteLine(FormattableString.Invariant($"storage of {table}, {rows:N0} runs:"));
        await using (var command = source.CreateCommand(
            "SELECT 'table (heap)', pg_relation_size(c.oid) FROM pg_class c WHERE c.oid = to_regclass(@table) " +
            "UNION ALL SELECT 'TOAST', COALESCE(pg_total_relation_size(NULLIF(c.reltoastrelid, 0)), 0) FROM pg_class c WHERE c.oid = to_regclass(@table) " +
            "UNION ALL SELECT 'index ' || i.indexrelid::regclass::text, pg_relation_size(i.indexrelid) FROM pg_index i WHERE i.indrelid = to_regclass(@table) " +
            "UNION ALL SELECT 'counts table with its key', pg_total_relation_size(to_regclass(@counts))"))
        {
            command.Parameters.AddWithValue("table", table);
            command.Parameters.AddWithValue("counts", RunCounts.TableOf(table));
            await using var reader = await command.ExecuteReaderAsync();
            long total = 0;
            while (await reader.ReadAsync())
            {
                long bytes = reader.GetInt64(1);
                total += bytes;
                Console.WriteLine(FormattableString.Invariant($"  {reader.GetString(0),-44} {bytes / 1048576.0,10:N1} MB {(double)bytes / Math.Max(1, rows),8:N0} bytes a run"));
            }
            Console.WriteLine(FormattableString.Invariant($"  {"all",-44} {total / 1048576.0,10:N1} MB {(double)total / Math.Max(1, rows),8:N0} bytes a run"));
        }
        await using var records = source.CreateCommand($"SELECT count(*), COALESCE(avg(octet_length(data)), 0)::float8, COALESCE(avg(pg_column_size(data)), 0)::float8 FROM {table} WHERE data IS NOT NULL");
        await using var read = await records.ExecuteReaderAsync();
        await read.ReadAsync();
        Console.WriteLine(FormattableString.Invariant(
            $"  {read.GetInt64(0):N0} runs carry their whole record: {read.GetDouble(1):N0} bytes of JSON each on average, {read.GetDouble(2):N0} bytes as stored (compressed)"));
    }

    /// <summary>The plan PostgreSQL runs for each read, on the filled board.</summary>
    private static async Task Explain(ScoreTable table, string runId, BoardCursor deep)
    {
        var reads = new (string Name, NpgsqlCommand Command)[]
        {
            ("top 10, 1280x720", table.TopCommand(new ScoreQuery(10, Size: "1280x720"), null)),
            ("top 10, 1920x1080 Ultra", table.TopCommand(new ScoreQuery(10, Size: "1920x1080", Preset: "Ultra"), null)),
            ("top 100 a tenth down, no records", table.TopCommand(new ScoreQuery(101, Size: "1280x720"), deep, records: false)),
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
