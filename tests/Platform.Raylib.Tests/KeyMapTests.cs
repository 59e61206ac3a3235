/*
 * Checks KeyMap, which translates raylib keys into engine key codes and lists the keys to poll.
 */
using Merla.Platform.Input;
using Merla.Platform.Raylib.Input;
using Raylib_cs;

namespace Merla.Platform.Tests.Raylib;

public class KeyMapTests
{
    /// <summary>
    /// Two raylib keys may share one code, as both Enter keys do, and a key without an engine
    /// counterpart becomes None.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.F1, KeyCode.F1)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.KpEnter, KeyCode.Return)]
    [InlineData(KeyboardKey.Up, KeyCode.UpArrow)]
    [InlineData(KeyboardKey.Left, KeyCode.LeftArrow)]
    [InlineData(KeyboardKey.LeftShift, KeyCode.LeftShift)]
    [InlineData(KeyboardKey.Pause, KeyCode.None)]
    [InlineData(KeyboardKey.RightSuper, KeyCode.None)]
    public void Raylib_keys_become_engine_key_codes(KeyboardKey key, KeyCode expected) => Assert.Equal(expected, KeyMap.ToKeyCode(key));

    /// <summary>
    /// The cast pins the number itself, which the table above would not notice if KeyCode were
    /// renumbered.
    /// </summary>
    [Fact]
    public void Escape_arrives_as_code_27() => Assert.Equal(27, (int)KeyMap.ToKeyCode(KeyboardKey.Escape));

    [Fact]
    public void The_polled_table_covers_every_engine_key_but_the_mouse()
    {
        // A set, since several raylib keys can lead to the same engine key.
        var polled = KeyMap.Keys.Select(k => k.Engine).ToHashSet();
        // Read from the enum itself, so a KeyCode added without an entry in the polled table fails
        // here.
        var keyboard = Enum.GetValues<KeyCode>().Where(k => k is not (KeyCode.None or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2));
        Assert.All(keyboard, code => Assert.Contains(code, polled));
        Assert.DoesNotContain(KeyCode.None, polled);
    }
}
