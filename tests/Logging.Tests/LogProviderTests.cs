/*
 * Checks the two log providers: FileLogProvider, which writes lines to a file, and
 * MemoryLogProvider, which holds a limited number of them. The file tests work in a temporary
 * folder of their own and cover both the line format and a path that cannot be used.
 */
using System.Text.RegularExpressions;

namespace Merla.Logging.Tests;

public sealed class LogProviderTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("merla-log-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData(LogLevel.Debug, "debug")]
    [InlineData(LogLevel.Information, "info")]
    [InlineData(LogLevel.Warning, "warning")]
    [InlineData(LogLevel.Error, "error")]
    [InlineData(LogLevel.Critical, "error")]
    public void The_log_file_gets_each_line_as_written_after_its_time_and_level(LogLevel level, string label)
    {
        var path = Path.Combine(_folder.FullName, "logs", "merla.log");
        // Both are disposed before the file is read, so the line is written out and the file
        // closed by then.
        using (var file = new FileLogProvider(path))
        using (var factory = new LoggerFactory([file], new LoggerFilterOptions { MinLevel = LogLevel.Debug }))
        {
            // Braces are text, never a template's holes: a record or a path may carry them.
            factory.CreateLogger("Merla").Write(level, "Leaderboard: {\"score\": 1} in C:\\{data}");
        }
        var line = Assert.Single(File.ReadAllLines(path));
        // Doubled braces are single ones in an interpolated string. Those around digits are regex
        // counts; the others match as plain characters.
        Assert.Matches(new Regex($@"^\d{{4}}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{{3}} \[{label}\] Leaderboard: {{""score"": 1}} in C:\\{{data}}$"), line);
    }

    [Fact]
    public void A_log_file_that_cannot_be_made_leaves_the_log_silent_and_the_program_running()
    {
        // A file stands where the log's folder should be, so the folder cannot be created. Neither
        // the constructor nor the write may throw.
        var blocker = Path.Combine(_folder.FullName, "not-a-folder");
        File.WriteAllText(blocker, "");
        using var file = new FileLogProvider(Path.Combine(blocker, "merla.log"));
        var log = file.CreateLogger("Merla");

        log.Error("nowhere to go");

        Assert.False(log.IsEnabled(LogLevel.Error));
    }

    [Fact]
    public void The_memory_keeps_the_latest_lines_from_its_level_up()
    {
        var memory = new MemoryLogProvider(capacity: 2) { MinimumLevel = LogLevel.Information };
        memory.Debug("too low");
        foreach (var text in new[] { "one", "two", "three" }) memory.Info(text);

        // With room for two lines, "three" pushes out "one", and the rest stay in the order
        // written.
        Assert.Equal(["two", "three"], memory.Messages);
    }
}
