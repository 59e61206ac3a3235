/*
 * Collects the service's log output in memory: the loggers it hands out, one per category asked
 * for, all write to their provider's single queue.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>Keeps every line the service logs, with its exception, for tests that read them.</summary>
public sealed class MemoryLoggerProvider : ILoggerProvider
{
    /// <summary>
    /// Requests may log from several threads at once, so the queue must be a concurrent one.
    /// </summary>
    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(MemoryLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The exception is appended separately because the usual formatters leave it out of their
        /// text.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}
