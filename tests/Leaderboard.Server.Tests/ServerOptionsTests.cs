/*
 * Checks that printed server options leave out the connection string, passwords and replica
 * string, yet still show ordinary settings.
 */
namespace Merla.Leaderboards.Server.Tests;

public sealed class ServerOptionsTests
{
    [Fact]
    public void Printed_options_never_show_the_database_password()
    {
        var options = new LeaderboardServerOptions
        {
            ConnectionString = "Host=db;Username=board;Password=hunter2", Password = "hunter3", Urls = "http://127.0.0.1:5099",
            ReadConnectionStrings = ["Host=replica;Password=hunter4"],
        };

        // A copy made by "with" is printed too, so the hiding has to survive copying.
        var printed = $"{options} {options with { PoolSize = 3 }}";

        Assert.DoesNotContain("hunter", printed);
        Assert.DoesNotContain("Username=board", printed);
        Assert.Contains("http://127.0.0.1:5099", printed);
        Assert.Contains("PoolSize = 3", printed);
    }
}
