using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Merla.Leaderboards.Server;
using Npgsql;
using NpgsqlTypes;

namespace Merla.Bench;

/// <summary>
/// The results pages on a board of millions of runs: the service on loopback against a table filled by
/// COPY (sizes, clocks, renderers, presets and scores spread as a real board's would be; one run in a
/// thousand carries its whole record, the others only the columns the board reads), then each page asked
/// for again and again by one client: the time to its whole answer, median and 99th percentile.
/// </summary>
internal static class LeaderboardPagesBenchmark
{
    private const int Batch = 250_000;
    private const int RecordEvery = 1000;

    private static readonly (string Size, int Weight)[] Sizes = [("1280x720", 60), ("1920x1080", 25), ("2560x1440", 8), ("800x600", 4), ("3840x2160", 3)];
    private static readonly string[] Presets = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];
    private static readonly string[] Renderers = Enumerable.Range(0, 40).Select(i => $"Renderer {i:00} (driver {i * 7 % 13}.{i % 5})").ToArray();

    public static Command Command()
    {
        var database = new Option<string?>("--database") { Description = "PostgreSQL connection string (default: $MERLA_TEST_PG).", HelpName = "CONNECTION" };
        var rows = CommandOptions.Count("--rows", 10_000_000, "Runs on the board.");
        var requests = CommandOptions.Count("--requests", 300, "Requests timed per page.");
        var table = new Option<string?>("--table")
        {
            Description = "Keep the filled board in this table (filled only up to --rows) for the next run, instead of a throwaway one.", HelpName = "NAME",
        };
        var command = new Command("leaderboard-pages", "The results pages on a board of millions of runs filled by COPY: median and p99 ms per page (needs PostgreSQL: MERLA_TEST_PG).")
        {
            database, rows, requests, table,
        };
        command.SetAction(result => Run(result.GetValue(database), result.GetValue(rows), result.GetValue(requests), result.GetValue(table)));
        return command;
    }

    private static int Run(string? database, int rows, int requests, string? table)
    {
        database ??= Environment.GetEnvironmentVariable("MERLA_TEST_PG");
        if (string.IsNullOrWhiteSpace(database))
        {
            Console.Error.WriteLine("leaderboard-pages: needs a PostgreSQL server: `. .ci/postgres-start.sh` sets MERLA_TEST_PG, or give --database.");
            return 2;
        }
        return RunAsync(database, rows, requests, table).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(string database, int rows, int requests, string? keptTable)
    {
        // Loading millions of rows and indexing them takes minutes, far past a command's usual time-out.
        database = new NpgsqlConnectionStringBuilder(database) { CommandTimeout = 0 }.ConnectionString;
        var table = keptTable ?? "pages_" + Guid.NewGuid().ToString("N")[..12];
        var app = LeaderboardServer.Build(new LeaderboardServerOptions { ConnectionString = database, Urls = "http://127.0.0.1:0", RatePermits = int.MaxValue, Table = table });
        await LeaderboardServer.StartAsync(app);
        await using var source = NpgsqlDataSource.Create(database);
        try
        {
            long present = (long)(await Scalar(source, $"SELECT count(*) FROM {table}"))!;
            if (present < rows)
            {
                var clock = Stopwatch.StartNew();
                // Loading into a bare table and indexing it after is many times faster than keeping six indexes up to date row by row.
                var indexes = new List<string>();
                await using (var command = source.CreateCommand($"SELECT indexname FROM pg_indexes WHERE tablename = '{table}' AND indexname <> '{table}_pkey'"))
                await using (var reader = await command.ExecuteReaderAsync())
                    while (await reader.ReadAsync()) indexes.Add(reader.GetString(0));
                foreach (var index in indexes) await Scalar(source, $"DROP INDEX {index}");
                await Fill(source, table, present, rows);
                await LeaderboardServer.MigrateAsync(app.Services);
                await Scalar(source, $"VACUUM ANALYZE {table}");
                await Scalar(source, $"VACUUM ANALYZE {table}_run_counts");
                Console.WriteLine(FormattableString.Invariant($"filled {rows - present:N0} rows by COPY in {clock.Elapsed.TotalSeconds:0} s"));
            }
            long count = (long)(await Scalar(source, $"SELECT count(*) FROM {table}"))!;
            var pages = await Addresses(source, table);
            using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First()) };
            Console.WriteLine(FormattableString.Invariant($"leaderboard-pages: {count:N0} rows, {requests} requests a page after {requests / 10} to warm up, one client on loopback"));
            Console.WriteLine($"  {"page",-44} {"median ms",10} {"p99 ms",8} {"max ms",8}");
            int slow = 0;
            foreach (var (name, addresses) in pages)
            {
                for (int i = 0; i < requests / 10; i++) await Get(http, addresses[i % addresses.Length]);
                var times = new double[requests];
                for (int i = 0; i < requests; i++) times[i] = await Get(http, addresses[i % addresses.Length]);
                Array.Sort(times);
                double p99 = Percentile(times, 0.99);
                if (p99 >= 100) slow++;
                Console.WriteLine(FormattableString.Invariant($"  {name,-44} {Percentile(times, 0.50),10:0.0} {p99,8:0.0} {times[^1],8:0.0}"));
            }
            return slow == 0 ? 0 : 1;
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            if (keptTable is null) await new ScoreTable(source, table).DropAsync();
        }
    }

    /// <summary>Milliseconds to the whole answer, which must be a page.</summary>
    private static async Task<double> Get(HttpClient http, string address)
    {
        long start = Stopwatch.GetTimestamp();
        using var response = await http.GetAsync(address, HttpCompletionOption.ResponseContentRead);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"{address}: {(int)response.StatusCode}");
        return ms;
    }

    /// <summary>Each page as a visitor would ask for it: the first page, narrowed ones, one far down the board, runs, comparisons.</summary>
    private static async Task<List<(string Name, string[] Addresses)>> Addresses(NpgsqlDataSource source, string table)
    {
        var runs = new List<string>();
        await using (var command = source.CreateCommand($"SELECT run_id FROM {table} WHERE data IS NOT NULL ORDER BY id LIMIT 400"))
        await using (var reader = await command.ExecuteReaderAsync())
            while (await reader.ReadAsync()) runs.Add(reader.GetString(0));
        string deep;
        await using (var command = source.CreateCommand(
            $"SELECT score, \"timestamp\", id FROM {table} WHERE COALESCE(mode, 'window') <> 'headless' AND COALESCE(clock, 'real') = 'real' AND render_size = '1280x720' " +
            "ORDER BY score DESC, \"timestamp\", id OFFSET (SELECT count(*) / 10 FROM " + table + ") LIMIT 1"))
        await using (var reader = await command.ExecuteReaderAsync())
        {
            await reader.ReadAsync();
            deep = new BoardCursor(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2)).ToString();
        }
        var rare = Uri.EscapeDataString(Renderers[^1]);
        return
        [
            ("/ (1280x720, real clock)", ["/"]),
            ("/?size=3840x2160&clock=fixed-frames", ["/?size=3840x2160&clock=fixed-frames"]),
            ("/ renderer and preset (the rarest renderer)", [$"/?renderer={rare}&preset=Ultra"]),
            ("/?after= (a tenth of the rows down)", [$"/?after={deep}"]),
            ("/runs/{id} (400 different runs)", runs.Select(r => "/runs/" + r).ToArray()),
            ("/compare/{a}/{b} (400 different pairs)", runs.Select((r, i) => $"/compare/{r}/{runs[(i + 1) % runs.Count]}").ToArray()),
        ];
    }

    private static async Task Fill(NpgsqlDataSource source, string table, long from, int rows)
    {
        var random = new Random(25);
        for (long start = from; start < rows; start += Batch)
        {
            await using var connection = await source.OpenConnectionAsync();
            await using var copy = await connection.BeginBinaryImportAsync(
                $"COPY {table} (user_id, username, score, \"timestamp\", data, run_id, mode, renderer, render_size, clock, preset) FROM STDIN (FORMAT BINARY)");
            for (long row = start; row < Math.Min(rows, start + Batch); row++)
            {
                var size = Pick(random, Sizes);
                var clock = random.Next(10) == 0 ? RunRecord.FixedFramesClock : RunRecord.RealClock;
                // Renderers as a real board has them: a few common ones, a long tail of rare ones.
                var renderer = Renderers[(int)(Renderers.Length * Math.Pow(random.NextDouble(), 3))];
                var preset = Presets[random.Next(Presets.Length)];
                int avg = (int)Math.Clamp(Math.Exp(3.5 + random.NextDouble() * 0.8 + random.NextDouble() * 0.8), 5, 900);
                var id = Guid.NewGuid().ToString();
                var tests = Tests(random, avg, preset, graphs: row % RecordEvery == 0);
                long score = RunRecord.Average(tests.Select(t => t.Score));
                var name = "player " + row.ToString(CultureInfo.InvariantCulture);
                await copy.StartRowAsync();
                await copy.WriteAsync(name, NpgsqlDbType.Text);
                await copy.WriteAsync(name, NpgsqlDbType.Text);
                await copy.WriteAsync(score, NpgsqlDbType.Bigint);
                await copy.WriteAsync(LeaderboardTimestamp.FromUtc(new DateTime(2026, 1, 1).AddSeconds(row)), NpgsqlDbType.Bigint);
                if (row % RecordEvery == 0) await copy.WriteAsync(Run(id, tests, size, clock, renderer).ToJson(), NpgsqlDbType.Text);
                else await copy.WriteNullAsync();
                await copy.WriteAsync(id, NpgsqlDbType.Text);
                await copy.WriteAsync(RunRecord.WindowMode, NpgsqlDbType.Text);
                await copy.WriteAsync(renderer, NpgsqlDbType.Text);
                await copy.WriteAsync(size, NpgsqlDbType.Text);
                await copy.WriteAsync(clock, NpgsqlDbType.Text);
                await copy.WriteAsync(preset, NpgsqlDbType.Text);
            }
            await copy.CompleteAsync();
            Console.Error.Write(FormattableString.Invariant($"\r  {Math.Min(rows, start + Batch):N0} rows"));
        }
        Console.Error.WriteLine();
    }

    /// <summary>Three tests around one frame rate, each its own (so the board holds tens of thousands of distinct scores, as a real one does).</summary>
    private static RunTestRecord[] Tests(Random random, int around, string preset, bool graphs) => Enumerable.Range(1, 3).Select(no =>
    {
        int avg = Math.Max(2, (int)(around * (0.7 + random.NextDouble() * 0.6))), max = avg * 2 + random.Next(avg), min = Math.Max(1, avg / 2 - random.Next(avg / 4 + 1));
        return new RunTestRecord
        {
            Test = no, Scene = "AutoTest" + no, Preset = preset, MaxFps = max, AvgFps = avg, MinFps = min, Score = RunRecord.TestScore(max, avg, min),
            Frames = avg * 30, Seconds = 30, P99FrameMs = 1500.0 / avg, OnePercentLowFps = avg * 0.6,
            FrameTimesMs = graphs ? Enumerable.Range(0, FrameTimeSeries.MaxPoints).Select(i => MathF.Round(1000f / avg * (1f + i % 11 / 20f), 3)).ToArray() : null,
        };
    }).ToArray();

    /// <summary>A window run whose score follows from its tests.</summary>
    private static RunRecord Run(string id, RunTestRecord[] tests, string size, string clock, string renderer) => new()
    {
        RunId = id, Mode = RunRecord.WindowMode, Clock = clock, AppVersion = "bench", Date = "2026-12-25T12:00:00+00:00", RenderSize = size,
        Graphics = new RunGraphics(renderer, "Vendor", "4.6"), Machine = new RunMachine("bench", "Bench machine", "CPU", 16, 32000, "Linux"),
        Tests = tests, Score = RunRecord.Average(tests.Select(t => t.Score)), AverageFps = RunRecord.Average(tests.Select(t => t.AvgFps)),
        FramesPerSecond = RunRecord.FramesOverSeconds(tests),
    };

    private static string Pick(Random random, (string Value, int Weight)[] choices)
    {
        int roll = random.Next(choices.Sum(c => c.Weight));
        foreach (var (value, weight) in choices)
            if ((roll -= weight) < 0) return value;
        return choices[^1].Value;
    }

    private static async Task<object?> Scalar(NpgsqlDataSource source, string sql)
    {
        await using var command = source.CreateCommand(sql);
        return await command.ExecuteScalarAsync();
    }

    private static double Percentile(double[] sorted, double share) => sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
}
