using Merla.Platform.Input;
using Raylib_cs;

namespace Merla.Platform.Raylib.Input;

/// <summary>Raylib's keyboard keys and mouse buttons as the engine's key codes.</summary>
public static class KeyMap
{
    /// <summary>Every key the engine knows, paired with raylib's key.</summary>
    public static readonly IReadOnlyList<(KeyboardKey Raylib, KeyCode Engine)> Keys = Build();

    public static readonly IReadOnlyList<MouseButton> PointerButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    /// <summary>The engine's number for a mouse button (its place in <see cref="PointerButtons"/>); -1 for others.</summary>
    public static int ToButtonIndex(MouseButton button) => button switch
    {
        MouseButton.Left => 0,
        MouseButton.Right => 1,
        MouseButton.Middle => 2,
        _ => -1,
    };

    /// <summary>The engine's code for a raylib key; None for keys it does not know.</summary>
    public static KeyCode ToKeyCode(KeyboardKey key)
    {
        int k = (int)key;
        if (k is >= (int)KeyboardKey.A and <= (int)KeyboardKey.Z) return KeyCode.A + (k - (int)KeyboardKey.A);
        if (k is >= (int)KeyboardKey.Zero and <= (int)KeyboardKey.Nine) return KeyCode.Alpha0 + (k - (int)KeyboardKey.Zero);
        if (k is >= (int)KeyboardKey.F1 and <= (int)KeyboardKey.F12) return KeyCode.F1 + (k - (int)KeyboardKey.F1);
        return key switch
        {
            KeyboardKey.Escape => KeyCode.Escape,
            KeyboardKey.Space => KeyCode.Space,
            KeyboardKey.Enter or KeyboardKey.KpEnter => KeyCode.Return,
            KeyboardKey.Tab => KeyCode.Tab,
            KeyboardKey.Backspace => KeyCode.Backspace,
            KeyboardKey.Delete => KeyCode.Delete,
            KeyboardKey.Up => KeyCode.UpArrow,
            KeyboardKey.Down => KeyCode.DownArrow,
            KeyboardKey.Left => KeyCode.LeftArrow,
            KeyboardKey.Right => KeyCode.RightArrow,
            KeyboardKey.LeftShift => KeyCode.LeftShift,
            KeyboardKey.LeftControl => KeyCode.LeftControl,
            _ => KeyCode.None,
        };
    }

    private static (KeyboardKey, KeyCode)[] Build()
    {
        var keys = new List<(KeyboardKey, KeyCode)>();
        foreach (KeyboardKey key in Enum.GetValues<KeyboardKey>())
            if (ToKeyCode(key) is var code && code != KeyCode.None) keys.Add((key, code));
        return [.. keys];
    }
}
