/*
 * Runs the service's command line and checks what an operator sees: the exit code, the error text
 * and that no password appears in either stream. Most tests call Invoke in-process with string
 * writers in place of the console. The port test starts a child process instead, so that whatever
 * reaches the real console is caught too. Exit code 2 means the command line was refused, 1 that
 * the service could not start, and 0 success. The log level test skips the command line and drives
 * ConfigureLogging directly.
 */
using Microsoft.Extensions.Logging;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>`merla-leaderboard serve`: a command line it cannot run is a usage error that never shows a password.</summary>
public sealed class ServiceCommandLineTests
{
    /// <summary>
    /// Each row holds a fragment the message must contain, then the arguments that follow "serve".
    /// The limits are tested at their edge: 0 is refused where 1 is the least allowed. In the
    /// second --urls row the first address is good and the second is not, so a list must be checked
    /// to its end.
    /// </summary>
    [Theory]
    [InlineData("not a valid PostgreSQL connection string", "--database", "Host=db;Password=hunter2;Nonsense=1")]
    [InlineData("not a valid PostgreSQL connection string", "--database", "Password=hunter2;=")]
    [InlineData("--rate-limit must be 1 or more", "--database", "Host=db", "--rate-limit", "0")]
    [InlineData("is not an IP address", "--database", "Host=db", "--trusted-proxy", "proxy.example")]
    [InlineData("--pool-size must be 1 or more", "--database", "Host=db", "--pool-size", "0")]
    [InlineData("a password on the command line can be read by every user", "--database", "Host=db;Password=hunter2")]
    [InlineData("--urls: \"not a url\" is not an address to listen on", "--database", "Host=db", "--urls", "not a url")]
    [InlineData("--urls: \"ftp://127.0.0.1:21\" is not an address", "--database", "Host=db", "--urls", "http://127.0.0.1:0;ftp://127.0.0.1:21")]
    [InlineData("--password-file:", "--database", "Host=db", "--password-file", "/nonexistent/hunter2")]
    [InlineData("--table: \"board; DROP TABLE x\" is not a table name", "--database", "Host=db", "--table", "board; DROP TABLE x")]
    [InlineData("--read-database: a password on the command line", "--database", "Host=db", "--read-database", "Host=replica;Password=hunter2")]
    [InlineData("--log-level: \"loud\" is not one of debug, info, warning, error, off", "--database", "Host=db", "--log-level", "loud")]
    public void A_bad_serve_command_line_gets_a_clear_message_and_exit_code_2(string message, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = new ServiceCommandLine(output, error).Invoke(["serve", .. args]);

        Assert.Equal(2, code);
        Assert.StartsWith("merla-leaderboard: ", error.ToString());
        Assert.Contains(message, error.ToString());
        // Exactly one line: a second line, such as a usage hint or a stack trace, would fail here.
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
        // The password file's path contains the same word as the test password, and a path may be
        // quoted in the message, so it is taken out before the search.
        Assert.DoesNotContain("hunter2", output.ToString().Replace("/nonexistent/hunter2", "") + error.ToString().Replace("/nonexistent/hunter2", ""));
    }

    /// <summary>
    /// Unlike the refusals above, these end with a second line pointing to --help. 99999999999 is a
    /// whole number but larger than 2147483647, so it must be reported as out of range and not as
    /// the wrong kind.
    /// </summary>
    [Theory]
    [InlineData("merla-leaderboard: --rate-limit: \"many\" is not a whole number.", "--rate-limit", "many")]
    [InlineData("merla-leaderboard: --pool-size: 99999999999 is out of range (-2147483648 to 2147483647).", "--pool-size", "99999999999")]
    public void A_value_of_the_wrong_kind_is_named_with_the_option_and_what_it_should_be(string line, params string[] args)
    {
        var error = new StringWriter();

        int code = new ServiceCommandLine(new StringWriter(), error).Invoke(["serve", "--database", "Host=db", .. args]);

        Assert.Equal(2, code);
        Assert.Equal([line, "Try 'merla-leaderboard --help'."], error.ToString().TrimEnd().Split(Environment.NewLine));
    }

    [Theory]
    [InlineData(LogLevel.Debug, "debug info warning")]
    [InlineData(LogLevel.Warning, "warning")]
    [InlineData(LogLevel.None, "")]
    public void The_services_own_lines_follow_its_log_level_and_the_frameworks_stay_at_warnings(LogLevel level, string kept)
    {
        var memory = new MemoryLoggerProvider();
        // The memory provider joins through the options' own Logging hook, so it receives only
        // what the configured filters let through.
        var options = new LeaderboardServerOptions { ConnectionString = "Host=db", LogLevel = level, Logging = logging => logging.AddProvider(memory) };
        using var factory = LoggerFactory.Create(logging => LeaderboardServer.ConfigureLogging(logging, options));

        var own = factory.CreateLogger("Merla.Leaderboards.Server.ScoreEndpoints");
        own.LogDebug("debug");
        own.LogInformation("info");
        own.LogWarning("warning");
        factory.CreateLogger("Microsoft.AspNetCore.Routing").LogInformation("framework");

        // Takes the text after the first ": " of each kept line and joins the texts in order. A
        // framework line at information level that got through would add "framework" and break the
        // match, even at Debug. At None no line is left, which gives the empty string.
        Assert.Equal(kept, string.Join(' ', memory.Lines.Select(l => l.Split(": ")[1].Trim())));
    }

    [Fact]
    public void The_version_is_the_builds_own_in_the_apps_form_not_the_hosting_programs()
    {
        var output = new StringWriter();

        int code = new ServiceCommandLine(output, new StringWriter()).Invoke(["--version"]);

        Assert.Equal(0, code);
        // Accepts three numbers and then either twelve lower-case hex digits or the words for an
        // unknown commit, for example "merla-leaderboard 1.2.3 (commit 0123456789ab)".
        Assert.Matches(@"^merla-leaderboard \d+\.\d+\.\d+ \((commit [0-9a-f]{12}|commit not known)\)$", output.ToString().Trim());
    }

    [Fact]
    public void A_database_that_cannot_be_reached_ends_the_service_with_code_1_and_no_password()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // The password goes in through the environment because the command line refuses one. The
        // variable belongs to the whole test process, so the finally block must remove it even
        // when Invoke throws.
        Environment.SetEnvironmentVariable(LeaderboardServerOptions.PasswordVariable, "hunter2");
        int code;
        try
        {
            code = new ServiceCommandLine(output, error).Invoke(["serve", "--database", "Host=127.0.0.1;Port=1;Username=merla", "--urls", "http://127.0.0.1:0"]);
        }
        finally
        {
            Environment.SetEnvironmentVariable(LeaderboardServerOptions.PasswordVariable, null);
        }

        Assert.Equal(1, code);
        Assert.Contains("cannot start", error.ToString());
        Assert.DoesNotContain("hunter2", output.ToString() + error.ToString());
    }

    [PostgresFact]
    public async Task A_port_in_use_is_one_line_and_exit_code_1_with_no_trace_on_the_console()
    {
        // Port 0 lets the system pick a free port, which is known only after Start. The listener
        // stays open until the test ends, so the child finds the port taken.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        var port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "merla-leaderboard.dll"), "serve", "--migrate", "--urls", $"http://127.0.0.1:{port}" }) start.ArgumentList.Add(arg);
        start.Environment[LeaderboardServerOptions.DatabaseVariable] = TestDatabase.ConnectionString;
        // Keeps a password set in the test run's own environment from reaching the child.
        start.Environment[LeaderboardServerOptions.PasswordVariable] = null;

        using var process = System.Diagnostics.Process.Start(start)!;
        // Output is read while error is being read: if one pipe were left unread and filled up,
        // the child would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(1, process.ExitCode);
        Assert.Contains("address already in use", Assert.Single(error.TrimEnd().Split('\n')));
        // Stack trace lines begin with this indented "at".
        Assert.DoesNotContain("   at ", await output + error);
    }
}
