/*
 * Splits text at its first '=' into a trimmed key and a culture-independent integer, or throws a
 * UsageException.
 */
using System.Globalization;
using Merla.CommandLines;

namespace Merla.App;

/// <summary>Parses "KEY=VALUE" with a 32-bit integer value.</summary>
internal static class SettingAssignment
{
    public static KeyValuePair<string, int> Parse(string text)
    {
        int equals = text.IndexOf('=');
        // Catches both a missing '=' (-1) and a leading one (0).
        if (equals <= 0) throw new UsageException($"--set expects KEY=VALUE, got \"{text}\".");
        var key = text[..equals].Trim();
        var value = text[(equals + 1)..].Trim();
        // Reached by " =5", whose key is only blanks.
        if (key.Length == 0) throw new UsageException($"--set expects a key before '=', got \"{text}\".");
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
            throw new UsageException($"--set {key}: \"{value}\" is not a 32-bit integer.");
        return new(key, number);
    }
}
