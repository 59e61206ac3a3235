using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Merla.Bench;

/// <summary>
/// One `merla-leaderboard serve` process on a free loopback port, the program the bench was built with,
/// its database password handed over in the environment. Its output is read and dropped (all but the
/// last lines of its errors, shown when it fails to start), so a chatty log never blocks it.
/// </summary>
internal sealed class ServeProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly Queue<string> _lastErrors = new();

    private ServeProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is null) return;
            lock (_lastErrors)
            {
                _lastErrors.Enqueue(line.Data);
                if (_lastErrors.Count > 20) _lastErrors.Dequeue();
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    public Uri Address { get; }

    public int ProcessId => _process.Id;

    /// <summary>
    /// Starts the service on <paramref name="database"/> with <paramref name="reads"/> as its read databases (under taskset on
    /// <paramref name="cores"/> when given) and waits until /health answers 200.
    /// </summary>
    public static async Task<ServeProcess> StartAsync(string database, IReadOnlyList<string> reads, string table, string? cores = null)
    {
        var primary = new NpgsqlConnectionStringBuilder(database);
        var password = primary.Password;
        var start = new ProcessStartInfo(cores is null ? "dotnet" : "taskset") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        int port = FreePort();
        var address = new Uri($"http://127.0.0.1:{port}/");
        string[] args =
        [
            .. cores is null ? Array.Empty<string>() : ["-c", cores, "dotnet"],
            Path.Combine(AppContext.BaseDirectory, "merla-leaderboard.dll"), "serve", "--database", WithoutPassword(database),
            "--table", table, "--urls", $"http://127.0.0.1:{port}", "--rate-limit", int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
            .. reads.SelectMany(read => new[] { "--read-database", WithoutPassword(read) }),
        ];
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["MERLA_LEADERBOARD_DATABASE_PASSWORD"] = password;
        var serve = new ServeProcess(Process.Start(start)!, address);
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(2) };
        for (var waited = Stopwatch.StartNew(); waited.Elapsed < TimeSpan.FromSeconds(60); await Task.Delay(200))
        {
            if (serve._process.HasExited) break;
            try
            {
                using var health = await http.GetAsync("health");
                if (health.StatusCode == HttpStatusCode.OK) return serve;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // not listening yet
            }
        }
        var errors = serve.LastErrors();
        await serve.DisposeAsync();
        throw new InvalidOperationException($"merla-leaderboard serve did not come up on {address}: {errors}");
    }

    private string LastErrors()
    {
        lock (_lastErrors) return string.Join(" | ", _lastErrors);
    }

    private static string WithoutPassword(string connection) => new NpgsqlConnectionStringBuilder(connection) { Password = null }.ConnectionString;

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
    }
}
