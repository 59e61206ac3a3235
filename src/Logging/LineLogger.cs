using Microsoft.Extensions.Logging;

namespace Merla.Logging;

/// <summary>
/// A logger that hands each finished line and its level to one writer: what the console, the log file and the
/// memory of the tests share. The category is not part of the line.
/// </summary>
internal sealed class LineLogger(Action<LogLevel, string> write, Func<LogLevel, bool> enabled) : ILogger
{
    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && enabled(logLevel);

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        var line = formatter(state, exception);
        write(logLevel, exception is null ? line : $"{line}{Environment.NewLine}{exception}");
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    /// <summary>"debug", "info", "warning" or "error", as the lines are labelled.</summary>
    public static string Label(LogLevel level) => level switch
    {
        LogLevel.Trace or LogLevel.Debug => "debug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
