/*
 * Measures how fast a leaderboard service answers its pages on a large table and turns the result
 * into an exit code. Command hands the parsed options to Run, which settles the connection string
 * and blocks on RunAsync. RunAsync starts the service, fills the table, builds the page addresses
 * from rows really in it, then times one page after another through Get. The order matters: the
 * addresses need a filled table, and the client needs the port of a started service.
 */
using System.CommandLine;
using System.Diagnostics;
using Merla.Leaderboards.Server;
using Npgsql;

namespace Merla.Bench;

/// <summary>
/// The results pages on a board of millions of runs: the service on loopback against a table filled by
/// COPY (<see cref="BoardFill"/>), then each page asked
/// for again and again by one client: the time to its whole answer, median and 99th percentile.
/// </summary>
internal static class LeaderboardPagesBenchmark
{
    public static Command Command()
    {
        var database = new Option<string?>("--database") { Description = "PostgreSQL connection string (default: $MERLA_TEST_PG).", HelpName = "CONNECTION" };
        var rows = CommandOptions.Count("--rows", 10_000_000, "Runs on the board.");
        var requests = CommandOptions.Count("--requests", 300, "Requests timed per page.");
        // Left out, this is null, and RunAsync takes null to mean a table it names itself and
        // drops at the end.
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

    /// <summary>
    /// The exit code is 2 without a connection string, 1 when a page was too slow, 0 otherwise.
    /// </summary>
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
        // Port 0 lets the system choose a free port, so the real address can be read from app.Urls
        // only after the start.
        var app = LeaderboardServer.Build(new LeaderboardServerOptions { ConnectionString = database, Urls = "http://127.0.0.1:0", RatePermits = int.MaxValue, Table = table });
        await LeaderboardServer.StartAsync(app, migrate: true);
        await using var source = NpgsqlDataSource.Create(database);
        try
        {
            await BoardFill.EnsureAsync(source, table, rows);
            // Counted rather than taken from --rows, because a kept table may already hold more.
            // PostgreSQL's count(*) is a bigint, hence the cast to long.
            long count = (long)(await Scalar(source, $"SELECT count(*) FROM {table}"))!;
            var pages = await Addresses(source, table);
            using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First()) };
            Console.WriteLine(FormattableString.Invariant($"leaderboard-pages: {count:N0} rows, {requests} requests a page after {requests / 10} to warm up, one client on loopback"));
            Console.WriteLine($"  {"page",-44} {"median ms",10} {"p99 ms",8} {"max ms",8}");
            int slow = 0;
            foreach (var (name, addresses) in pages)
            {
                // Untimed warm-up of a tenth of the requests: 30 for 300, none below 10. The
                // modulo cycles through the addresses, so each page needs at least one.
                for (int i = 0; i < requests / 10; i++) await Get(http, addresses[i % addresses.Length]);
                var times = new double[requests];
                for (int i = 0; i < requests; i++) times[i] = await Get(http, addresses[i % addresses.Length]);
                // Percentile and the maximum, times[^1], both rely on ascending order.
                Array.Sort(times);
                double p99 = Percentile(times, 0.99);
                // One page with a 99th percentile of 100 ms or more makes the whole run return 1.
                if (p99 >= 100) slow++;
                Console.WriteLine(FormattableString.Invariant($"  {name,-44} {Percentile(times, 0.50),10:0.0} {p99,8:0.0} {times[^1],8:0.0}"));
            }
            return slow == 0 ? 0 : 1;
        }
        finally
        {
            // The service stops before its table is dropped; source is still open here, as it is
            // disposed only when the method exits.
            await app.StopAsync();
            await app.DisposeAsync();
            if (keptTable is null) await new ScoreTable(source, table).DropAsync();
        }
    }

    /// <summary>Milliseconds to the whole answer, which must be a page.</summary>
    private static async Task<double> Get(HttpClient http, string address)
    {
        long start = Stopwatch.GetTimestamp();
        // ResponseContentRead completes the call only once the body is buffered, so the time
        // covers the whole answer.
        using var response = await http.GetAsync(address, HttpCompletionOption.ResponseContentRead);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // A failed request ends the benchmark, so a quick error answer never counts as a page
        // time.
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"{address}: {(int)response.StatusCode}");
        return ms;
    }

    /// <summary>Each page as a visitor would ask for it: the first page, narrowed ones, one far down the board, runs, comparisons.</summary>
    private static async Task<List<(string Name, string[] Addresses)>> Addresses(NpgsqlDataSource source, string table)
    {
        var runs = new List<string>();
        // Ordering by id picks the same runs each time on an unchanged table.
        await using (var command = source.CreateCommand($"SELECT run_id FROM {table} WHERE data IS NOT NULL ORDER BY id LIMIT 400"))
        await using (var reader = await command.ExecuteReaderAsync())
            while (await reader.ReadAsync()) runs.Add(reader.GetString(0));
        string deep;
        // The offset is a tenth of all rows but skips only matching ones: with 10,000,000 rows,
        // 1,000,000 matches are passed over. More than a tenth must therefore match, or there is
        // no row to read below. The selected columns are the sort keys, in the order the cursor
        // takes them.
        await using (var command = source.CreateCommand(
            $"SELECT score, \"timestamp\", id FROM {table} WHERE COALESCE(mode, 'window') <> 'headless' AND COALESCE(clock, 'real') = 'real' AND render_size = '1280x720' " +
            "ORDER BY score DESC, \"timestamp\", id OFFSET (SELECT count(*) / 10 FROM " + table + ") LIMIT 1"))
        await using (var reader = await command.ExecuteReaderAsync())
        {
            await reader.ReadAsync();
            deep = new BoardCursor(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2)).ToString();
        }
        // Relies on the last entry of Renderers being the rarest.
        var rare = Uri.EscapeDataString(BoardFill.Renderers[^1]);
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

    private static async Task<object?> Scalar(NpgsqlDataSource source, string sql)
    {
        await using var command = source.CreateCommand(sql);
        return await command.ExecuteScalarAsync();
    }

    /// <summary>
    /// Takes an element without interpolating: for 300 times, 0.99 gives index 297 and 0.50 index
    /// 150, the upper of the two middle ones. With 100 times or fewer, 0.99 gives the maximum. Min
    /// keeps a share of 1 inside the array, which must not be empty.
    /// </summary>
    private static double Percentile(double[] sorted, double share) => sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
}
