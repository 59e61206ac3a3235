namespace Merla.Platform.Input;

/// <summary>Key names as scripts write them ("escape", "space", "a", "up").</summary>
public static class KeyNames
{
    public static KeyCode Parse(string name)
    {
        var key = name.Trim().ToLowerInvariant();
        if (key.Length == 1 && key[0] is >= 'a' and <= 'z') return (KeyCode)key[0];
        if (key.Length == 1 && key[0] is >= '0' and <= '9') return (KeyCode)key[0];
        return key switch
        {
            "escape" => KeyCode.Escape,
            "space" => KeyCode.Space,
            "return" or "enter" => KeyCode.Return,
            "tab" => KeyCode.Tab,
            "backspace" => KeyCode.Backspace,
            "delete" => KeyCode.Delete,
            "up" => KeyCode.UpArrow,
            "down" => KeyCode.DownArrow,
            "left" => KeyCode.LeftArrow,
            "right" => KeyCode.RightArrow,
            "left shift" => KeyCode.LeftShift,
            "left ctrl" => KeyCode.LeftControl,
            _ => throw new ArgumentException($"Unknown key name \"{name}\".", nameof(name)),
        };
    }
}
