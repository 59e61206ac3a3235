using Microsoft.Extensions.Logging;

namespace Merla.Logging;

/// <summary>
/// Writes finished lines: the text given is the line, never a message template, so braces in a path or a
/// record are kept as they are. A line below the logger's level is not passed on.
/// </summary>
public static class LogLines
{
    private static readonly Func<string, Exception?, string> AsIs = static (line, _) => line;

    public static void Write(this ILogger log, LogLevel level, string line)
    {
        if (log.IsEnabled(level)) log.Log(level, default, line, null, AsIs);
    }

    public static void Debug(this ILogger log, string line) => log.Write(LogLevel.Debug, line);

    public static void Info(this ILogger log, string line) => log.Write(LogLevel.Information, line);

    public static void Warning(this ILogger log, string line) => log.Write(LogLevel.Warning, line);

    public static void Error(this ILogger log, string line) => log.Write(LogLevel.Error, line);
}
