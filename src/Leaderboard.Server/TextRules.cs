using System.Text;
using System.Text.Json;

namespace Merla.Leaderboards.Server;

/// <summary>
/// What text the board takes: no control characters (PostgreSQL refuses NUL outright; the rest would
/// reach pages and logs) and no half of a surrogate pair, which has no UTF-8 form.
/// </summary>
internal static class TextRules
{
    /// <summary>Why the text cannot be stored, or null when it can.</summary>
    public static string? Fault(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (Rune.IsControl(rune)) return $"contains the control character U+{rune.Value:X4}";
        return IsWellFormed(text) ? null : Unpaired;
    }

    /// <summary>Longer than any graphics driver's or preset's name.</summary>
    public const int MaxFilterLength = 256;

    /// <summary>Why a board filter (a renderer or preset in the address) cannot be looked up, or null when it can (or is absent).</summary>
    public static string? FilterFault(string? text) =>
        text is null ? null : text.Length > MaxFilterLength ? $"is longer than {MaxFilterLength} characters" : Fault(text);

    /// <summary>The first string (or key) inside a JSON document that breaks the rules, with its path, or null.</summary>
    public static (string Path, string Fault)? FaultInside(JsonElement element, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return (Decoded(element.GetString) is { } text ? Fault(text) : Unpaired) is { } fault ? (path, fault) : null;
            case JsonValueKind.Object:
                if (KeyFault(element, path) is { } keys) return keys;
                foreach (var property in element.EnumerateObject())
                    if (FaultInside(property.Value, $"{path}.{property.Name}") is { } found) return found;
                return null;
            case JsonValueKind.Array:
                int index = 0;
                foreach (var item in element.EnumerateArray())
                    if (FaultInside(item, $"{path}[{index++}]") is { } found) return found;
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// The first key of a JSON object that breaks the rules or comes twice (a reader would silently take
    /// one of the values), named by its path; a key that is not valid UTF-16 is a fault of the object.
    /// </summary>
    public static (string Path, string Fault)? KeyFault(JsonElement element, string path)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            if (Decoded(() => property.Name) is not { } name || !IsWellFormed(name)) return (path, "has a key that is not valid Unicode text");
            var inner = $"{path}.{name}";
            if (Fault(name) is { } keyFault) return (inner, keyFault);
            if (!seen.Add(name)) return (path == "body" ? name : inner, "is a key that appears more than once");
        }
        return null;
    }

    private const string Unpaired = "is not valid Unicode text";

    /// <summary>A JSON string's text, or null when it escapes half of a surrogate pair (which the reader refuses to decode).</summary>
    private static string? Decoded(Func<string?> read)
    {
        try
        {
            return read() ?? "";
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }
}
