using Merla.App;

namespace Merla.Game.Tests.App;

public sealed class BenchCommandLineTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("merla-bench-cli-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData("WIDTHxHEIGHT", "bench", "--resolution", "1280")]
    [InlineData("WIDTHxHEIGHT", "bench", "--resolution", "0x720")]
    [InlineData("WIDTHxHEIGHT", "bench", "--resolution", "-5x-5")]
    [InlineData("not an http:// or https:// address", "bench", "--leaderboard", "Host=db;Password=hunter2;Nonsense=1")]
    [InlineData("no user name or password", "--leaderboard", "https://merla:hunter2@board.example/", "--headless", "--frames", "1")]
    [InlineData("--json /proc/merla-result.json: cannot be written", "bench", "--headless", "--json", "/proc/merla-result.json")]
    public void Bad_bench_options_get_a_clear_message_exit_code_2_and_never_show_the_password(string message, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = new CommandLine(output, error).Invoke([.. args, "--data-dir", _data]);

        Assert.Equal(2, code);
        Assert.Contains(message, error.ToString());
        Assert.DoesNotContain("hunter2", output.ToString() + error.ToString());
    }

    [Theory]
    [InlineData(60, 16.65, 60, true)]
    [InlineData(143, 6.95, 144, true)]
    [InlineData(59, 16.95, 60, true)]
    [InlineData(60, 8.05, 60, false)] // typical frames twice as fast: the average only happens to match
    [InlineData(179, 5.15, 60, false)]
    [InlineData(45, 22.05, 60, false)]
    [InlineData(60, 16.65, 0, false)] // the system does not tell the refresh rate
    public void A_rate_held_at_the_refresh_rate_is_flagged(int avg, double medianFrameMs, int refreshRate, bool pinned) =>
        Assert.Equal(pinned, BenchRun.IsPinned(avg, medianFrameMs, refreshRate));
}
