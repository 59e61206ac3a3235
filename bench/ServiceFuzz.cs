using System.Collections.Concurrent;
using System.CommandLine;
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Merla.Leaderboards.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace Merla.Bench;

/// <summary>
/// Sends the shared leaderboard service, on loopback against a throwaway table, requests made from valid
/// ones by random damage: bytes flipped, bodies cut, tokens and escapes inserted, keys repeated, run tokens forged, numbers
/// pushed to their extremes, broken chunked framing, bodies shorter than announced, odd addresses and
/// query strings. Bounded in requests and seconds. Prints how many requests got each status and every
/// request answered 500 (a defect) or that logged an error, and fails when there is any.
/// </summary>
internal static class ServiceFuzz
{
    private static readonly string[] Tokens =
        ["\"", "{", "}", "[", "]", ",", ":", "\\ud800", "\\udc00", "\\u0000", "\\", "1e999", "-0", "99999999999999999999", "null", "true", "\"\"", "NaN", "\u00ff", "\u0001", "%00"];

    private static readonly string[] Numbers = ["-1", "0", "1e308", "-1e308", "2147483648", "9223372036854775808", "1.5", "\"7\"", "null", "[]", "{}"];

    private static readonly string[] Paths =
        ["/", "/?size=", "/?size=99999x99999", "/?clock=%ff", "/?after=", "/?after=1.2.3", "/?renderer=%00", "/?preset=" + new string('p', 300),
         "/runs/", "/runs/%00", "/runs/not-a-uuid", "/compare/a/b", "/compare?a=1&b=2", "/v1/scores/top?count=-1", "/v1/scores/top?count=99999999999",
         "/v1/scores/top?size=1x1&renderer=%ud800", "/v1/runs/" + Guid.NewGuid(), "/v1/runs/%20", "/health", "/site.css", "/%2e%2e/%2e%2e/etc/passwd",
         "/v1/tokens", "/v1/tokens?x=%00"];

    private static readonly string[] RunTokenTexts = ["v1..", "v1.AAAA.AAAA", "v1." + new string('A', 500) + ".x", "\\ud800", "", "v2.x.y", "v1.I7fqQ4L5Vk-XylEc7U7XOgAAAaLjBRV3.90IE84eOxS0q6KLSfbWLKWm8RWawsJMNWixKKJdVQ9o"];

    public static Command Command()
    {
        var database = new Option<string?>("--database") { Description = "PostgreSQL connection string (default: $MERLA_TEST_PG).", HelpName = "CONNECTION" };
        var requests = CommandOptions.Count("--requests", 20_000, "The most requests to send.");
        var seconds = CommandOptions.Count("--seconds", 180, "The longest the fuzzing may run.");
        var clients = CommandOptions.Count("--clients", 8, "Connections sending at once.");
        var seed = CommandOptions.Frames("--seed", 34, "The seed of the damage, so a run can be repeated.");
        var command = new Command("service-fuzz", "The shared leaderboard service under damaged requests on loopback: a table of status codes; any 500 is a defect (needs PostgreSQL: MERLA_TEST_PG).")
        {
            database, requests, seconds, clients, seed,
        };
        command.SetAction(result =>
        {
            var connection = result.GetValue(database) ?? Environment.GetEnvironmentVariable("MERLA_TEST_PG");
            if (string.IsNullOrWhiteSpace(connection))
            {
                Console.Error.WriteLine("service-fuzz: needs a PostgreSQL server: `. .ci/postgres-start.sh` sets MERLA_TEST_PG, or give --database.");
                return 2;
            }
            return RunAsync(connection, result.GetValue(requests), TimeSpan.FromSeconds(result.GetValue(seconds)), result.GetValue(clients), result.GetValue(seed))
                .GetAwaiter().GetResult();
        });
        return command;
    }

    private static async Task<int> RunAsync(string database, int requests, TimeSpan limit, int clients, int seed)
    {
        var table = "fuzz_" + Guid.NewGuid().ToString("N")[..12];
        var errors = new ConcurrentQueue<string>();
        var app = LeaderboardServer.Build(new LeaderboardServerOptions
        {
            ConnectionString = database, Urls = "http://127.0.0.1:0", Table = table, RatePermits = int.MaxValue,
            // Every refusal is an information line; the console keeps only warnings and errors.
            Logging = logging => logging.AddFilter<Microsoft.Extensions.Logging.Console.ConsoleLoggerProvider>(level => level >= LogLevel.Warning).AddProvider(new ErrorLines(errors)),
        });
        await LeaderboardServer.StartAsync(app, migrate: true);
        try
        {
            var address = new Uri(app.Urls.First());
            var statuses = new ConcurrentDictionary<string, int>();
            var failures = new ConcurrentQueue<string>();
            int sent = 0;
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
            {
                var random = new Random(seed * 1000 + c);
                while (clock.Elapsed < limit && Interlocked.Increment(ref sent) <= requests)
                {
                    var (kind, request, halfClose) = Damaged(random);
                    var status = await SendAsync(address, request, halfClose);
                    statuses.AddOrUpdate($"{kind} {status}", 1, (_, n) => n + 1);
                    if (status.StartsWith('5')) failures.Enqueue($"{status}: {Shorten(request)}");
                }
            })));
            Print(statuses, Math.Min(sent, requests), clock.Elapsed);
            foreach (var failure in failures.Take(20)) Console.WriteLine("500: " + failure);
            foreach (var error in errors.Take(20)) Console.WriteLine("logged: " + error);
            return failures.IsEmpty && errors.IsEmpty ? 0 : 1;
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            await using var source = Npgsql.NpgsqlDataSource.Create(database);
            await new ScoreTable(source, table).DropAsync();
        }
    }

    /// <summary>One damaged request: its kind (for the table), its bytes as text, and whether to close the sending side after it.</summary>
    private static (string Kind, string Request, bool HalfClose) Damaged(Random random)
    {
        var body = ValidBody(random);
        switch (random.Next(10))
        {
            case 8: return ("bad token", Post(body[..^1] + ",\"token\":\"" + RunTokenTexts[random.Next(RunTokenTexts.Length)] + "\"}"), false);
            case 0: return ("flipped byte", Post(Flip(body, random)), false);
            case 1: return ("cut body", Post(body[..random.Next(body.Length)]), false);
            case 2: return ("token inserted", Post(Insert(body, Tokens[random.Next(Tokens.Length)], random)), false);
            case 3: return ("key repeated", Post(RepeatKey(body, random)), false);
            case 4: return ("extreme number", Post(ExtremeNumber(body, random)), false);
            case 5: return ("broken chunks", Chunked(body, random), false);
            case 6: return ("shorter than announced", Head("POST", "/v1/scores") + $"Content-Length: {body.Length + 1 + random.Next(1000)}\r\n\r\n" + body, true);
            case 7: return ("odd address", Head(random.Next(4) == 0 ? "POST" : "GET", Paths[random.Next(Paths.Length)] + Insert("", Tokens[random.Next(Tokens.Length)], random)) + "\r\n", false);
            default: return ("valid", Post(body), false);
        }
    }

    private static string ValidBody(Random random)
    {
        var run = BoardFill.Run(Guid.NewGuid().ToString(), BoardFill.Tests(random, BoardFill.AverageFps(random), BoardFill.Presets[random.Next(BoardFill.Presets.Length)], graphs: random.Next(2) == 0),
            BoardFill.Pick(random, BoardFill.Sizes), RunRecord.RealClock, BoardFill.Renderer(random), "Fuzz machine");
        long stamp = LeaderboardTimestamp.FromUtc(DateTime.UtcNow);
        return JsonSerializer.Serialize(new LeaderboardRecord(run.Machine.DeviceModel, run.Machine.DeviceModel, run.Score, stamp, run.ToJson()) { RunId = run.RunId });
    }

    private static string Head(string method, string path) =>
        $"{method} {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nConnection: close\r\n";

    private static string Post(string body) => Head("POST", "/v1/scores") + $"Content-Length: {Encoding.UTF8.GetByteCount(body)}\r\n\r\n" + body;

    private static string Chunked(string body, Random random)
    {
        var size = random.Next(3) switch { 0 => "zz", 1 => (body.Length / 2).ToString("x"), _ => "-1" };
        return Head("POST", "/v1/scores") + "Transfer-Encoding: chunked\r\n\r\n" + size + "\r\n" + body + "\r\n0\r\n\r\n";
    }

    private static string Flip(string text, Random random)
    {
        var chars = text.ToCharArray();
        for (int i = random.Next(1, 4); i > 0; i--) chars[random.Next(chars.Length)] = (char)random.Next(1, 256);
        return new string(chars);
    }

    private static string Insert(string text, string token, Random random)
    {
        int at = random.Next(text.Length + 1);
        return text[..at] + token + text[at..];
    }

    private static string RepeatKey(string body, Random random)
    {
        var keys = new[] { "\"user_id\":", "\"username\":", "\"score\":", "\"timestamp\":", "\"run_id\":", "\\u0022avgFps\\u0022:", "\\u0022renderer\\u0022:" };
        var key = keys[random.Next(keys.Length)];
        int at = body.IndexOf(key, StringComparison.Ordinal);
        return at < 0 ? body : body[..at] + key + (key.StartsWith('\\') ? "1," : "\"x\",") + body[at..];
    }

    /// <summary>A number of the record (its score or timestamp, or one inside the run record) replaced with an extreme or a value of another type.</summary>
    private static string ExtremeNumber(string body, Random random)
    {
        var digits = System.Text.RegularExpressions.Regex.Matches(body, @"(?<=:)-?\d+(\.\d+)?");
        if (digits.Count == 0) return body;
        var match = digits[random.Next(digits.Count)];
        var replacement = Numbers[random.Next(Numbers.Length)];
        if (match.Index > body.IndexOf("\"data\"", StringComparison.Ordinal)) replacement = replacement.Replace("\"", "\\u0022");
        return body[..match.Index] + replacement + body[(match.Index + match.Length)..];
    }

    /// <summary>The answer's status code, "none" when the service closed without one, "timeout" when it did not answer in 30 s.</summary>
    private static async Task<string> SendAsync(Uri address, string request, bool halfClose)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(address.Host, address.Port);
        var stream = client.GetStream();
        try
        {
            await stream.WriteAsync(Encoding.UTF8.GetBytes(request));
            if (halfClose) client.Client.Shutdown(SocketShutdown.Send);
        }
        catch (IOException)
        {
        }
        var buffer = new byte[64];
        var read = stream.ReadAsync(buffer).AsTask();
        try
        {
            if (await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(30))) != read) return "timeout";
            int count = await read;
            var line = Encoding.ASCII.GetString(buffer, 0, count);
            return line.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) && line.Length >= 12 ? line[9..12] : "none";
        }
        catch (IOException)
        {
            return "none";
        }
    }

    private static void Print(ConcurrentDictionary<string, int> statuses, int sent, TimeSpan elapsed)
    {
        Console.WriteLine(FormattableString.Invariant($"{sent} requests in {elapsed.TotalSeconds:0} s"));
        var codes = statuses.Keys.Select(k => k[(k.LastIndexOf(' ') + 1)..]).Distinct().Order().ToArray();
        var kinds = statuses.Keys.Select(k => k[..k.LastIndexOf(' ')]).Distinct().Order().ToArray();
        Console.WriteLine("| request | " + string.Join(" | ", codes) + " |");
        Console.WriteLine("|---|" + string.Concat(codes.Select(_ => "---|")));
        foreach (var kind in kinds)
            Console.WriteLine($"| {kind} | " + string.Join(" | ", codes.Select(c => statuses.TryGetValue($"{kind} {c}", out var n) ? n.ToString() : "")) + " |");
        Console.WriteLine("| all | " + string.Join(" | ", codes.Select(c => statuses.Where(s => s.Key.EndsWith(" " + c)).Sum(s => s.Value).ToString())) + " |");
    }

    private static string Shorten(string request) => request.Length > 300 ? request[..300] + "..." : request;

    /// <summary>Keeps every line the service logs at error level or above.</summary>
    private sealed class ErrorLines(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Logger(lines);

        public void Dispose()
        {
        }

        private sealed class Logger(ConcurrentQueue<string> lines) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Error;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                if (logLevel >= LogLevel.Error) lines.Enqueue(formatter(state, exception) + (exception is null ? "" : " " + exception.GetType().Name + ": " + exception.Message));
            }
        }
    }
}
