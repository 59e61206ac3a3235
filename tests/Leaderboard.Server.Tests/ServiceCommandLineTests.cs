namespace Merla.Leaderboards.Server.Tests;

/// <summary>`merla-leaderboard serve`: a command line it cannot run is a usage error that never shows a password.</summary>
public sealed class ServiceCommandLineTests
{
    [Theory]
    [InlineData("not a valid PostgreSQL connection string", "--database", "Host=db;Password=hunter2;Nonsense=1")]
    [InlineData("not a valid PostgreSQL connection string", "--database", "Password=hunter2;=")]
    [InlineData("--rate-limit must be 1 or more", "--database", "Host=db;Password=hunter2", "--rate-limit", "0")]
    [InlineData("is not an IP address", "--database", "Host=db;Password=hunter2", "--trusted-proxy", "proxy.example")]
    public void A_bad_serve_command_line_gets_a_clear_message_and_exit_code_2(string message, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = new ServiceCommandLine(output, error).Invoke(["serve", .. args]);

        Assert.Equal(2, code);
        Assert.Contains(message, error.ToString());
        Assert.DoesNotContain("hunter2", output.ToString() + error.ToString());
    }

    [Fact]
    public void A_database_that_cannot_be_reached_ends_the_service_with_code_1_and_no_password()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = new ServiceCommandLine(output, error).Invoke(["serve", "--database", "Host=127.0.0.1;Port=1;Username=merla;Password=hunter2;Timeout=2", "--urls", "http://127.0.0.1:0"]);

        Assert.Equal(1, code);
        Assert.Contains("cannot start", error.ToString());
        Assert.DoesNotContain("hunter2", output.ToString() + error.ToString());
    }
}
