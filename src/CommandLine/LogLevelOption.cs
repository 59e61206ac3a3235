using System.CommandLine;
using Microsoft.Extensions.Logging;

namespace Merla.CommandLines;

/// <summary>`--log-level`, the same in `merla` and `merla-leaderboard`: the lowest level of line the log keeps.</summary>
public static class LogLevelOption
{
    public static Option<string> Create() =>
        new("--log-level") { Description = "debug, info, warning, error or off.", DefaultValueFactory = _ => "info", Recursive = true };

    /// <summary>The level the option names; a name that is none of them is a usage error.</summary>
    public static LogLevel Read(ParseResult result, Option<string> option) => Parse(result.GetValue(option) ?? "info");

    public static LogLevel Parse(string text) => text.ToLowerInvariant() switch
    {
        "debug" => LogLevel.Debug,
        "info" => LogLevel.Information,
        "warning" or "warn" => LogLevel.Warning,
        "error" => LogLevel.Error,
        "off" => LogLevel.None,
        _ => throw new UsageException($"--log-level: \"{text}\" is not one of debug, info, warning, error, off."),
    };
}
