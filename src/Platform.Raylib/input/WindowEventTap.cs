using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Input;

/// <summary>
/// Every key and mouse-button press and release, in the order the window system delivers them.
/// Raylib keeps only each key's state at the end of a poll, so a click that goes down and up
/// between two frames (a short click on a slow frame) leaves no trace there. The tap sits in front
/// of raylib's own handlers in its window library and passes every event on to them unchanged.
/// It needs the window library's functions, which raylib's Linux library lists in its symbol table
/// without exporting them; where they cannot be found, <see cref="TryOpen"/> gives null.
/// </summary>
internal sealed unsafe class WindowEventTap : IDisposable
{
    private const int Release = 0, Press = 1;
    private const string SetKeyCallback = "glfwSetKeyCallback", SetMouseButtonCallback = "glfwSetMouseButtonCallback", Anchor = "InitWindow";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void KeyHandler(nint window, int key, int scancode, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonHandler(nint window, int button, int action, int mods);

    private readonly List<(KeyboardKey Key, bool Pressed)> _keys = [];
    private readonly List<(MouseButton Button, bool Pressed)> _buttons = [];
    private readonly nint _window;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, nint> _setKeys, _setButtons;
    // Held here so the collector cannot free what the window library calls.
    private readonly KeyHandler _onKey;
    private readonly ButtonHandler _onButton;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _raylibKeys;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibButtons;

    private WindowEventTap(nint window, nint setKeys, nint setButtons)
    {
        _window = window;
        _setKeys = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setKeys;
        _setButtons = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setButtons;
        _onKey = OnKey;
        _onButton = OnButton;
        _raylibKeys = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)_setKeys(window, Marshal.GetFunctionPointerForDelegate(_onKey));
        _raylibButtons = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_setButtons(window, Marshal.GetFunctionPointerForDelegate(_onButton));
    }

    /// <summary>Keys as they went down (true) or up since the last <see cref="Clear"/>.</summary>
    public IReadOnlyList<(KeyboardKey Key, bool Pressed)> Keys => _keys;

    public IReadOnlyList<(MouseButton Button, bool Pressed)> Buttons => _buttons;

    public void Clear()
    {
        _keys.Clear();
        _buttons.Clear();
    }

    /// <summary>Taps the open window's events; null where the window library's functions cannot be reached.</summary>
    public static WindowEventTap? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        nint window = (nint)RL.GetWindowHandle();
        if (window == 0) return null;
        if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out nint library) || !NativeLibrary.TryGetExport(library, Anchor, out nint anchor)) return null;
        if (LibraryPath(anchor) is not { } path) return null;
        var symbols = ElfSymbols.Find(path, [Anchor, SetKeyCallback, SetMouseButtonCallback]);
        if (!symbols.TryGetValue(Anchor, out ulong anchorValue) || !symbols.TryGetValue(SetKeyCallback, out ulong keys) || !symbols.TryGetValue(SetMouseButtonCallback, out ulong buttons)) return null;
        nint loadedAt = anchor - (nint)anchorValue;
        return new WindowEventTap(window, loadedAt + (nint)keys, loadedAt + (nint)buttons);
    }

    private void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (action is Press or Release) _keys.Add(((KeyboardKey)key, action == Press));
        if (_raylibKeys != null) _raylibKeys(window, key, scancode, action, mods);
    }

    private void OnButton(nint window, int button, int action, int mods)
    {
        if (action is Press or Release) _buttons.Add(((MouseButton)button, action == Press));
        if (_raylibButtons != null) _raylibButtons(window, button, action, mods);
    }

    /// <summary>Gives raylib its own handlers back; call before the window closes.</summary>
    public void Dispose()
    {
        _setKeys(_window, (nint)_raylibKeys);
        _setButtons(_window, (nint)_raylibButtons);
    }

    // The file mapped at an address, from the process's own memory map.
    private static string? LibraryPath(nint address)
    {
        ulong at = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6 || fields[0].Split('-') is not [var from, var to]) continue;
            if (at >= Convert.ToUInt64(from, 16) && at < Convert.ToUInt64(to, 16)) return fields[5].Trim();
        }
        return null;
    }
}
