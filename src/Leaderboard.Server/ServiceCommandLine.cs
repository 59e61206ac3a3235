/*
 * Turns the command line into a running leaderboard service, or into a one-time migration of its
 * database. The constructor wires the serve and migrate commands to handlers, and Invoke parses
 * the arguments and runs one. Both handlers read and check their options first, then build the web
 * application, so bad input ends as a UsageException, which Guarded prints and turns into exit
 * code 2. Failures to reach or use the database are caught in the handlers themselves and give
 * exit code 1. The option fields are shared: the constructor attaches them to the commands, and
 * the Read methods look up their values in the parse result by the same objects.
 */
using System.CommandLine;
using System.Data.Common;
using System.Net.Sockets;
using System.Net;
using Merla.CommandLines;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Merla.Leaderboards.Server;

/// <summary>`merla-leaderboard serve`: runs the shared leaderboard service until it is stopped (Ctrl+C).</summary>
internal sealed class ServiceCommandLine
{
    public const string Name = "merla-leaderboard";

    /// <summary>
    /// Has no default factory, so an absent option reads as null and ReadDatabase can tell it from
    /// a given one before it falls back to the environment variable.
    /// </summary>
    private readonly Option<string?> _database = new("--database")
    {
        Description = $"PostgreSQL connection string of the board, without its password (default: ${LeaderboardServerOptions.DatabaseVariable}).",
        HelpName = "CONNECTION",
    };
    /// <summary>
    /// Each replica needs its own flag, as in --read-database A --read-database B; a second value
    /// after one flag is not taken as another replica.
    /// </summary>
    private readonly Option<string[]> _readDatabases = new("--read-database")
    {
        Description = "Connection string of a read-only replica (a streaming standby) that takes the board's reads, without its password (repeatable).",
        HelpName = "CONNECTION",
        AllowMultipleArgumentsPerToken = false,
    };
    private readonly Option<string> _table = new("--table")
    {
        Description = "The board's table: one database can hold several boards.",
        DefaultValueFactory = _ => ScoreTable.DefaultName,
        HelpName = "NAME",
    };
    private readonly Option<string?> _passwordFile = new("--password-file")
    {
        Description = $"File holding the database password (default: ${LeaderboardServerOptions.PasswordVariable}, else the connection string's).",
        HelpName = "FILE",
    };
    private readonly Option<int> _poolSize = new("--pool-size")
    {
        Description = "Database connections this instance keeps at most; instances times this must stay under PostgreSQL's max_connections.",
        DefaultValueFactory = _ => LeaderboardServerOptions.DefaultPoolSize,
        HelpName = "N",
    };
    private readonly Option<string> _urls = new("--urls")
    {
        Description = "Where to listen, separated by ';'. Put a TLS proxy in front for anything but loopback.",
        DefaultValueFactory = _ => LeaderboardServerOptions.DefaultUrls,
        HelpName = "URLS",
    };
    /// <summary>
    /// The default is read from a throwaway options object, so the number lives only in
    /// LeaderboardServerOptions; nothing but RatePermits is used of that object.
    /// </summary>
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
    private readonly Option<string?> _publicUrl = new("--public-url")
    {
        Description = "The address players reach the pages at (https://board.example.org), for canonical links and link previews (default: each request's own host).",
        HelpName = "URL",
    };
    private readonly Option<string?> _tokenKeyFile = new("--token-key-file")
    {
        Description = $"File of the secret key that signs run tokens, made there when absent; instances behind one address share it " +
            $"(default: ${RunTokens.KeyFileVariable}, else token.key in $XDG_DATA_HOME/merla-leaderboard or ~/.local/share/merla-leaderboard).",
        HelpName = "FILE",
    };
    private readonly Option<bool> _migrate = new("--migrate")
    {
        Description = "Apply the board's missing migrations before serving: for a single machine. With several instances, run `migrate` once before starting them.",
    };
    /// <summary>
    /// Sits on the root command rather than on serve or migrate; ReadDatabase reads it for both.
    /// </summary>
    private readonly Option<string> _logLevel = LogLevelOption.Create();
    private readonly TextWriter _output;
    private readonly TextWriter _error;

    public ServiceCommandLine(TextWriter output, TextWriter error)
    {
        _output = output;
        _error = error;
        var serve = new Command("serve", "Run the shared leaderboard service in front of a PostgreSQL database.")
        {
            _database, _readDatabases, _passwordFile, _table, _poolSize, _urls, _rateLimit, _trustedProxies, _migrate, _publicUrl, _tokenKeyFile,
        };
        serve.SetAction(result => Guarded(() => Serve(result)));
        // Takes just the options ReadDatabase looks up. An option newly read there has to be added
        // to both commands, while one that only serve needs belongs in ReadOptions.
        var migrate = new Command("migrate", "Apply the board's numbered migrations that have not run yet, each once; indexes are built without stopping writes.")
        {
            _database, _passwordFile, _table,
        };
        migrate.SetAction(result => Guarded(() => Migrate(result)));
        Root = new RootCommand("The shared Merla Benchmark leaderboard service.") { serve, migrate, _logLevel };
        // The root command brings its own version option; only its action is replaced, so this
        // must come after Root is assigned. Single throws if there is not exactly one such option.
        Root.Options.OfType<VersionOption>().Single().Action = new VersionAction(Name, output);
    }

    public RootCommand Root { get; }

    public int Invoke(string[] args) => CommandLineInvocation.Invoke(Root, Name, args, _output, _error);

    /// <summary>
    /// Runs a handler and passes its exit code through. Only UsageException is handled here, as one
    /// line on the error writer without a stack trace; any other exception goes on to the caller.
    /// </summary>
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
        // Outside the try, so that a UsageException from reading or building reaches Guarded and
        // gives 2, not the 1 of a failed start.
        var app = Build(ReadOptions(result));
        try
        {
            // The command handler is synchronous, so the asynchronous start is waited for by
            // blocking. GetResult rethrows the exception itself, not an AggregateException, which
            // the type filter below depends on.
            LeaderboardServer.StartAsync(app, result.GetValue(_migrate)).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is DbException or SocketException or TimeoutException or IOException or SchemaVersionException)
        {
            _error.WriteLine($"{Name} serve: cannot start: {e.Message}");
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            return 1;
        }
        // Blocks for the life of the service; disposal and exit code 0 follow only once the host
        // has shut down.
        app.WaitForShutdownAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }

    /// <summary>Applies the missing migrations, one line each, without listening anywhere.</summary>
    private int Migrate(ParseResult result)
    {
        // Uses ReadDatabase rather than ReadOptions: addresses, pool size, replicas and the token
        // key keep the defaults of the options type, since migrate does not offer them.
        var app = Build(ReadDatabase(result));
        try
        {
            var applied = LeaderboardServer.MigrateAsync(app.Services).GetAwaiter().GetResult();
            foreach (var (migration, took) in applied)
                _output.WriteLine(FormattableString.Invariant($"migration {migration.Version} ({migration.Name}): applied in {took.TotalSeconds:0.0} s"));
            var version = app.Services.GetRequiredService<BoardSchema>().Known;
            // An empty list of applied migrations is a success too, so running migrate again
            // prints "nothing to do" and still exits with 0.
            _output.WriteLine(applied.Count == 0 ? $"the board's schema is at version {version}: nothing to do" : $"the board's schema is now at version {version}");
            return 0;
        }
        catch (Exception e) when (e is DbException or SocketException or TimeoutException or IOException or SchemaVersionException)
        {
            _error.WriteLine($"{Name} migrate: {e.Message}");
            return 1;
        }
        finally
        {
            // Runs after either return above, so the application is disposed whether the
            // migrations succeeded or failed.
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// Reports an ArgumentException from the server's build as a bad connection string, which is
    /// why the other settings are checked before this is called.
    /// </summary>
    private static WebApplication Build(LeaderboardServerOptions options)
    {
        try
        {
            return LeaderboardServer.Build(options);
        }
        catch (ArgumentException)
        {
            // The parser's message may quote the string, password included.
            throw new UsageException($"--database (or ${LeaderboardServerOptions.DatabaseVariable}) or --read-database: not a valid PostgreSQL connection string.");
        }
    }

    /// <summary>The database and its password, as serve and migrate both take them.</summary>
    private LeaderboardServerOptions ReadDatabase(ParseResult result)
    {
        // The option wins over the variable, and only null falls through: a blank --database is
        // not replaced by the variable but refused below as missing.
        var onCommandLine = result.GetValue(_database);
        var database = onCommandLine ?? Environment.GetEnvironmentVariable(LeaderboardServerOptions.DatabaseVariable);
        if (string.IsNullOrWhiteSpace(database))
            throw new UsageException($"{result.CommandResult.Command.Name} needs --database CONNECTION or ${LeaderboardServerOptions.DatabaseVariable}.");
        // Only the string from the command line is checked, because process listings show
        // arguments; a string from the environment variable may carry its password.
        if (onCommandLine is not null && HasPassword(onCommandLine))
            throw new UsageException($"--database: a password on the command line can be read by every user of this machine (ps); " +
                $"leave it out and give it in ${LeaderboardServerOptions.PasswordVariable} or with --password-file FILE.");
        // The name goes into SQL text unquoted, so it is checked before anything is built. The
        // pattern is one letter or underscore plus up to 40 more characters, hence 41; "board_2"
        // passes, "2_board" does not.
        var table = result.GetValue(_table)!;
        if (!ScoreTable.IsName(table)) throw new UsageException($"--table: \"{table}\" is not a table name (letters, digits and underscores, at most 41).");
        return new LeaderboardServerOptions { ConnectionString = database, Password = ReadPassword(result), Table = table, LogLevel = LogLevelOption.Read(result, _logLevel) };
    }

    /// <summary>
    /// Starts from the settings serve shares with migrate, then checks its own. The first fault
    /// throws, so a user sees one problem at a time.
    /// </summary>
    private LeaderboardServerOptions ReadOptions(ParseResult result)
    {
        var database = ReadDatabase(result);
        var reads = result.GetValue(_readDatabases) ?? [];
        if (reads.FirstOrDefault(HasPassword) is not null)
            throw new UsageException($"--read-database: a password on the command line can be read by every user of this machine (ps); " +
                $"leave it out: the replicas take the password of --database.");
        int pool = result.GetValue(_poolSize);
        if (pool < 1) throw new UsageException("--pool-size must be 1 or more.");
        var urls = result.GetValue(_urls)!;
        CheckUrls(urls);
        int permits = result.GetValue(_rateLimit);
        if (permits < 1) throw new UsageException("--rate-limit must be 1 or more.");
        var proxies = new List<IPAddress>();
        // Text that does not parse stops the start instead of being skipped, so the list holds an
        // address for each flag given.
        foreach (var text in result.GetValue(_trustedProxies) ?? [])
            proxies.Add(IPAddress.TryParse(text, out var address) ? address : throw new UsageException($"--trusted-proxy: \"{text}\" is not an IP address."));
        var publicUrl = result.GetValue(_publicUrl);
        if (publicUrl is not null && !(Uri.TryCreate(publicUrl, UriKind.Absolute, out var site) && site.Scheme is "http" or "https" && site.PathAndQuery == "/"))
            throw new UsageException($"--public-url: \"{publicUrl}\" is not a site's address (for example https://board.example.org).");
        // Copies the record from ReadDatabase, keeping its connection string, password, table and
        // log level. The token key's path comes from the option, then the variable, then the
        // default folder.
        return database with
        {
            ReadConnectionStrings = reads, PoolSize = pool, Urls = urls, RatePermits = permits, TrustedProxies = proxies, PublicUrl = publicUrl,
            TokenKeyFile = result.GetValue(_tokenKeyFile) ?? Environment.GetEnvironmentVariable(RunTokens.KeyFileVariable) ?? DefaultTokenKeyFile(),
        };
    }

    /// <summary>token.key in the service's own data folder.</summary>
    private static string DefaultTokenKeyFile()
    {
        // An empty XDG_DATA_HOME counts as unset, and the folder under the user's home is used.
        // Only the path is made here, no folder or file.
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "merla-leaderboard", "token.key");
    }

    /// <summary>
    /// Lets Npgsql parse the string instead of searching it for a word, so the key is found however
    /// it is capitalised and an empty password counts as none.
    /// </summary>
    private static bool HasPassword(string connection)
    {
        try
        {
            return !string.IsNullOrEmpty(new Npgsql.NpgsqlConnectionStringBuilder(connection).Password);
        }
        catch (ArgumentException)
        {
            return false; // not a connection string at all: the service's start says so without quoting it
        }
    }

    /// <summary>
    /// A password file wins over the variable; null means neither was given.
    /// </summary>
    private string? ReadPassword(ParseResult result)
    {
        if (result.GetValue(_passwordFile) is not { } file) return Environment.GetEnvironmentVariable(LeaderboardServerOptions.PasswordVariable);
        try
        {
            // Drops only the line breaks at the end, which editors tend to add: "abc \n" becomes
            // "abc ", with its space kept, as spaces may belong to the password.
            return File.ReadAllText(file).TrimEnd('\r', '\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--password-file: {e.Message}");
        }
    }

    /// <summary>Each address as the server parses it, http or https: a typo is a usage error, not a stack trace at start.</summary>
    private static void CheckUrls(string urls)
    {
        if (string.IsNullOrWhiteSpace(urls)) throw new UsageException("--urls: no address to listen on.");
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            try
            {
                if (BindingAddress.Parse(url) is { Scheme: "http" or "https" }) continue;
            }
            catch (FormatException)
            {
                // reported below
            }
            throw new UsageException($"--urls: \"{url}\" is not an address to listen on (for example http://127.0.0.1:5080).");
        }
    }
}
