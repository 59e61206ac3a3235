using Merla.App;

namespace Merla.App.Tests;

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
    [InlineData("--loops must be 1 or more", "bench", "--loops", "0")]
    [InlineData("--test must be 1, 2 or 3", "bench", "--loops", "2", "--test", "4")]
    [InlineData("--test goes with --loops N", "bench", "--test", "2")]
    [InlineData("--runs must be 1 or more", "bench", "--runs", "-1")]
    [InlineData("--until-spread must be a percentage above 0", "bench", "--until-spread", "0")]
    [InlineData("--max-runs goes with --until-spread P", "bench", "--max-runs", "5")]
    [InlineData("--max-runs must be 1 or more", "bench", "--until-spread", "5", "--max-runs", "0")]
    [InlineData("cannot be combined with --runs", "bench", "--loops", "3", "--runs", "2")]
    public void Bad_bench_options_get_a_clear_message_exit_code_2_and_never_show_the_password(string message, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = new CommandLine(output, error).Invoke([.. args, "--data-dir", _data]);

        Assert.Equal(2, code);
        Assert.Contains(message, error.ToString());
        Assert.DoesNotContain("hunter2", output.ToString() + error.ToString());
    }
}
