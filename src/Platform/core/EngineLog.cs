/*
 * Passes log lines that reach the minimum level to each registered sink. The level methods and the
 * ILogger calls both end in Write, which checks the level and then calls the sinks under a lock;
 * ILogger levels are first mapped by Ours. An interpolated debug line is collected by
 * DebugMessage, which checks the level before any text is built.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Microsoft.Extensions.Logging;
using ExtensionsLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Merla.Platform.Core;

/// <summary>
/// The engine's log. Lines below <see cref="MinimumLevel"/> are dropped; a debug line written with an
/// interpolated string is not even formatted when the debug level is off.
/// </summary>
public sealed class EngineLog : ILogger
{
    private readonly List<ILogSink> _sinks = [];

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void AddSink(ILogSink sink)
    {
        // Shares the lock with Write, whose loop over the sinks would throw if the list changed
        // midway.
        lock (_sinks) _sinks.Add(sink);
    }

    /// <summary>
    /// Off is refused as a line's own level, since Off &gt;= Off would otherwise let it through
    /// when the minimum is Off.
    /// </summary>
    public bool IsEnabled(LogLevel level) => level >= MinimumLevel && level != LogLevel.Off;

    public void Write(LogLevel level, string message)
    {
        if (!IsEnabled(level)) return;
        // Background work (leaderboard submission) logs too, so sinks are written one line at a time.
        lock (_sinks)
            foreach (var sink in _sinks) sink.Write(level, message);
    }

    bool ILogger.IsEnabled(ExtensionsLevel level) => IsEnabled(Ours(level));

    /// <summary>
    /// Sinks get only the formatter's text, so an exception shows up only as far as the formatter
    /// includes it.
    /// </summary>
    void ILogger.Log<TState>(ExtensionsLevel level, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Write(Ours(level), formatter(state, exception));

    IDisposable? ILogger.BeginScope<TState>(TState state) => null;

    /// <summary>
    /// Critical falls to the last arm and becomes Error.
    /// </summary>
    private static LogLevel Ours(ExtensionsLevel level) => level switch
    {
        ExtensionsLevel.Trace or ExtensionsLevel.Debug => LogLevel.Debug,
        ExtensionsLevel.Information => LogLevel.Info,
        ExtensionsLevel.Warning => LogLevel.Warning,
        ExtensionsLevel.None => LogLevel.Off,
        _ => LogLevel.Error,
    };

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Debug([InterpolatedStringHandlerArgument("")] ref DebugMessage message)
    {
        // Enabled must be checked first, because ToStringAndClear needs the builder.
        if (message.Enabled) Write(LogLevel.Debug, message.ToStringAndClear());
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Builds a debug line only when the debug level is on.</summary>
    [InterpolatedStringHandler]
    public ref struct DebugMessage
    {
        private StringBuilder? _builder;

        /// <summary>
        /// When enabled comes back false the caller skips the Append calls, so the inserted
        /// expressions are not evaluated and must not carry needed side effects.
        /// </summary>
        public DebugMessage(int literalLength, int formattedCount, EngineLog log, out bool enabled)
        {
            enabled = log.IsEnabled(LogLevel.Debug);
            // Starting capacity only: 10 literal characters and 2 values give 26, and the builder
            // grows past that.
            _builder = enabled ? new StringBuilder(literalLength + formattedCount * 8) : null;
        }

        internal readonly bool Enabled => _builder is not null;

        public readonly void AppendLiteral(string text) => _builder!.Append(text);

        public readonly void AppendFormatted<T>(T value) => _builder!.Append(TextForms.Format(value));

        internal string ToStringAndClear()
        {
            var text = _builder!.ToString();
            _builder = null;
            return text;
        }
    }
}
