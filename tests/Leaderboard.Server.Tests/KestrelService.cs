using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>
/// The service as the command runs it, on Kestrel on a free loopback port, with a table of its own:
/// for what only a real socket shows (chunked bodies, bodies cut short or sent slowly).
/// </summary>
public sealed class KestrelService : IAsyncDisposable
{
    private readonly WebApplication _app;

    private KestrelService(WebApplication app, string table, MemoryLoggerProvider log)
    {
        _app = app;
        Table = table;
        Log = log;
        Address = new Uri(app.Urls.First() + "/");
    }

    public Uri Address { get; }

    public string Table { get; }

    public MemoryLoggerProvider Log { get; }

    public static async Task<KestrelService> StartAsync(Func<LeaderboardServerOptions, LeaderboardServerOptions>? configure = null)
    {
        var table = "scores_socket_" + Guid.NewGuid().ToString("N")[..12];
        var log = new MemoryLoggerProvider();
        var options = new LeaderboardServerOptions
        {
            ConnectionString = TestDatabase.ConnectionString, Urls = "http://127.0.0.1:0", Table = table, RatePermits = 10_000,
            Logging = logging => logging.AddProvider(log),
        };
        var app = LeaderboardServer.Build(configure?.Invoke(options) ?? options);
        await LeaderboardServer.StartAsync(app, migrate: true);
        return new KestrelService(app, table, log);
    }

    /// <summary>
    /// Sends the request's bytes in parts, waiting <paramref name="pause"/> before each after the first (and
    /// closing the sending side after the last when <paramref name="halfClose"/>), and returns the answer's
    /// status line, or null when the service closed the connection without one.
    /// </summary>
    public async Task<string?> SendAsync(IReadOnlyList<string> parts, TimeSpan pause = default, bool halfClose = false)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(Address.Host, Address.Port);
        var stream = client.GetStream();
        var reading = ReadAnswer(stream);
        for (int i = 0; i < parts.Count; i++)
        {
            if (i > 0 && pause > TimeSpan.Zero) await Task.WhenAny(reading, Task.Delay(pause));
            if (reading.IsCompleted) break;
            try
            {
                await stream.WriteAsync(Encoding.UTF8.GetBytes(parts[i]));
            }
            catch (IOException)
            {
                break; // the service has already answered and closed
            }
        }
        if (halfClose && !reading.IsCompleted) client.Client.Shutdown(SocketShutdown.Send);
        var answer = await reading.WaitAsync(TimeSpan.FromSeconds(30));
        return answer.Length == 0 ? null : answer.Split("\r\n")[0];
    }

    private static async Task<string> ReadAnswer(NetworkStream stream)
    {
        var answer = new StringBuilder();
        var buffer = new byte[4096];
        try
        {
            int read;
            while ((read = await stream.ReadAsync(buffer)) > 0)
            {
                answer.Append(Encoding.UTF8.GetString(buffer, 0, read));
                if (answer.ToString().Contains("\r\n\r\n")) break;
            }
        }
        catch (IOException)
        {
        }
        return answer.ToString();
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        await ServiceFixture.DropTable(Table);
    }
}
