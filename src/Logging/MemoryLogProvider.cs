using Microsoft.Extensions.Logging;

namespace Merla.Logging;

/// <summary>
/// Keeps the most recent log lines in memory, for tests and for anything that shows the log. It is a logger
/// itself too, for code that is handed one directly.
/// </summary>
public sealed class MemoryLogProvider(int capacity = 10_000) : ILoggerProvider, ILogger
{
    private readonly Queue<(LogLevel Level, string Message)> _lines = new();

    /// <summary>Lines below this level are not kept.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Trace;

    /// <summary>The lines kept so far, oldest first (a copy: lines logged in the background may arrive meanwhile).</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines) return [.. _lines];
        }
    }

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    public ILogger CreateLogger(string categoryName) => this;

    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= MinimumLevel;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        var line = formatter(state, exception);
        lock (_lines)
        {
            if (_lines.Count == capacity) _lines.Dequeue();
            _lines.Enqueue((logLevel, exception is null ? line : $"{line}{Environment.NewLine}{exception}"));
        }
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public void Dispose() { }
}
