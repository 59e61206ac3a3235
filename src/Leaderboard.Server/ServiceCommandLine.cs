using System.CommandLine;
using System.Data.Common;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Hosting;

namespace Merla.Leaderboards.Server;

/// <summary>`merla-leaderboard serve`: runs the shared leaderboard service until it is stopped (Ctrl+C).</summary>
internal sealed class ServiceCommandLine
{
    public const string Name = "merla-leaderboard";

    private readonly Option<string?> _database = new("--database")
    {
        Description = $"PostgreSQL connection string of the board (default: ${LeaderboardServerOptions.DatabaseVariable}).",
        HelpName = "CONNECTION",
    };
    private readonly Option<string> _urls = new("--urls")
    {
        Description = "Where to listen, separated by ';'. Put a TLS proxy in front for anything but loopback.",
        DefaultValueFactory = _ => LeaderboardServerOptions.DefaultUrls,
        HelpName = "URLS",
    };
    private readonly Option<int> _rateLimit = new("--rate-limit")
    {
        Description = "Score requests one client may make per minute.",
        DefaultValueFactory = _ => new LeaderboardServerOptions { ConnectionString = "" }.RatePermits,
        HelpName = "N",
    };
    private readonly Option<string[]> _trustedProxies = new("--trusted-proxy")
    {
        Description = "Address of a proxy whose X-Forwarded-For names the client, for the rate limit (repeatable).",
        HelpName = "IP",
        AllowMultipleArgumentsPerToken = false,
    };
    private readonly TextWriter _output;
    private readonly TextWriter _error;

    public ServiceCommandLine(TextWriter output, TextWriter error)
    {
        _output = output;
        _error = error;
        var serve = new Command("serve", "Run the shared leaderboard service in front of a PostgreSQL database.")
        {
            _database, _urls, _rateLimit, _trustedProxies,
        };
        serve.SetAction(result => Guarded(() => Serve(result)));
        Root = new RootCommand("The shared Merla Benchmark leaderboard service.") { serve };
    }

    public RootCommand Root { get; }

    public int Invoke(string[] args)
    {
        var result = Root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors) _error.WriteLine($"{Name}: {error.Message}");
            _error.WriteLine($"Try '{Name} --help'.");
            return 2;
        }
        return result.Invoke(new InvocationConfiguration { Output = _output, Error = _error });
    }

    private int Guarded(Func<int> run)
    {
        try
        {
            return run();
        }
        catch (UsageException e)
        {
            _error.WriteLine($"{Name}: {e.Message}");
            return 2;
        }
    }

    private int Serve(ParseResult result)
    {
        var options = ReadOptions(result);
        WebApplication app;
        try
        {
            app = LeaderboardServer.Build(options);
        }
        catch (ArgumentException)
        {
            // The parser's message may quote the string, password included.
            throw new UsageException($"--database (or ${LeaderboardServerOptions.DatabaseVariable}): not a valid PostgreSQL connection string.");
        }
        using var stop = new CancellationTokenSource();
        try
        {
            LeaderboardServer.StartAsync(app, stop.Token).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is DbException or SocketException or TimeoutException or IOException)
        {
            _error.WriteLine($"{Name} serve: cannot start: {e.Message}");
            return 1;
        }
        app.WaitForShutdownAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }

    private LeaderboardServerOptions ReadOptions(ParseResult result)
    {
        var database = result.GetValue(_database) ?? Environment.GetEnvironmentVariable(LeaderboardServerOptions.DatabaseVariable);
        if (string.IsNullOrWhiteSpace(database))
            throw new UsageException($"serve needs --database CONNECTION or ${LeaderboardServerOptions.DatabaseVariable}.");
        int permits = result.GetValue(_rateLimit);
        if (permits < 1) throw new UsageException("--rate-limit must be 1 or more.");
        var proxies = new List<IPAddress>();
        foreach (var text in result.GetValue(_trustedProxies) ?? [])
            proxies.Add(IPAddress.TryParse(text, out var address) ? address : throw new UsageException($"--trusted-proxy: \"{text}\" is not an IP address."));
        return new LeaderboardServerOptions { ConnectionString = database, Urls = result.GetValue(_urls)!, RatePermits = permits, TrustedProxies = proxies };
    }
}
