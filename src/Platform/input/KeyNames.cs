/*
 * Turns key names into KeyCode values for InputState's string overloads. BuildNames fills the
 * table once, during static initialisation, and Parse only reads it afterwards. An unlisted name
 * throws, so a new key needs an entry in BuildNames first.
 */
using System.Collections.Frozen;

namespace Merla.Platform.Input;

/// <summary>Key names as scripts write them ("escape", "space", "a", "up", "mouse 0"), in any letter case.</summary>
public static class KeyNames
{
    private static readonly FrozenDictionary<string, KeyCode> ByName = BuildNames().ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    public static KeyCode Parse(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The trimmed lookup runs only when the name as given misses: " Space " resolves, but
        // "left  shift" with two inner spaces throws.
        return ByName.TryGetValue(name, out var key) || ByName.TryGetValue(name.Trim(), out key)
            ? key
            : throw new ArgumentException($"Unknown key name \"{name}\".", nameof(name));
    }

    private static IEnumerable<KeyValuePair<string, KeyCode>> BuildNames()
    {
        // The cast relies on KeyCode numbering letters by their lower-case character codes, so 'a'
        // becomes 97.
        for (char c = 'a'; c <= 'z'; c++) yield return new(c.ToString(), (KeyCode)c);
        for (char c = '0'; c <= '9'; c++) yield return new(c.ToString(), (KeyCode)c);
        // Relies on F1 to F12 being consecutive: f = 5 gives F1 + 4.
        for (int f = 1; f <= 12; f++) yield return new("f" + f, KeyCode.F1 + f - 1);
        (string, KeyCode)[] named =
        [
            ("escape", KeyCode.Escape), ("space", KeyCode.Space), ("return", KeyCode.Return), ("enter", KeyCode.Return),
            ("tab", KeyCode.Tab), ("backspace", KeyCode.Backspace), ("delete", KeyCode.Delete),
            ("up", KeyCode.UpArrow), ("down", KeyCode.DownArrow), ("left", KeyCode.LeftArrow), ("right", KeyCode.RightArrow),
            ("left shift", KeyCode.LeftShift), ("left ctrl", KeyCode.LeftControl),
            ("mouse 0", KeyCode.Mouse0), ("mouse 1", KeyCode.Mouse1), ("mouse 2", KeyCode.Mouse2),
        ];
        foreach (var (text, key) in named) yield return new(text, key);
    }
}
