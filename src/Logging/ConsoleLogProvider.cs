using Microsoft.Extensions.Logging;

namespace Merla.Logging;

/// <summary>Writes log lines to standard error as "[info] text", so standard output stays free for results.</summary>
public sealed class ConsoleLogProvider : ILoggerProvider
{
    private readonly object _gate = new();

    public ILogger CreateLogger(string categoryName) => new LineLogger(Write, static _ => true);

    private void Write(LogLevel level, string line)
    {
        // Background work (leaderboard submission) logs too, so lines are written one at a time.
        lock (_gate) Console.Error.WriteLine($"[{LineLogger.Label(level)}] {line}");
    }

    public void Dispose() { }
}
