using System.Runtime.CompilerServices;
using System.Text;

namespace Merla.Platform.Core;

/// <summary>
/// Debug lines of the engine and the game. A line written with an interpolated string is not even formatted
/// while the debug level is off, so a line written every frame costs only the level's check; values take the
/// game's own text forms. (A plain line goes through <see cref="LogLines.Debug"/>; an interpolated one prefers this.)
/// </summary>
public static class DebugLines
{
    public static void Debug(this ILogger log, [InterpolatedStringHandlerArgument("log")] ref DebugLine line)
    {
        if (line.Enabled) log.Write(LogLevel.Debug, line.ToStringAndClear());
    }

    /// <summary>Builds a debug line only when the debug level is on.</summary>
    [InterpolatedStringHandler]
    public ref struct DebugLine
    {
        private StringBuilder? _builder;

        public DebugLine(int literalLength, int formattedCount, ILogger log, out bool enabled)
        {
            enabled = log.IsEnabled(LogLevel.Debug);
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
