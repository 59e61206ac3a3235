using Merla.Platform.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Input;

/// <summary>
/// Copies the window's keys, mouse buttons and pointer into the engine's input once a frame, before
/// the frame runs. With a <see cref="WindowEventTap"/> every press and release since the last frame is
/// passed on in order, however short; without one, only what changed between the two polls.
/// </summary>
public sealed class InputPoller : IDisposable
{
    private readonly InputState _input;
    private readonly WindowEventTap? _tap;

    /// <summary>Call once the window is open.</summary>
    public InputPoller(InputState input)
    {
        _input = input;
        _tap = WindowEventTap.TryOpen();
    }

    /// <summary>While false (a modal overlay of the backend owns the pointer) button presses are not passed on; keys, releases and the pointer still are.</summary>
    public bool PassButtons { get; set; } = true;

    /// <summary>Whether every event is taken, or only the state at each poll.</summary>
    public bool TakesEveryEvent => _tap is not null;

    /// <summary>The primary button went up since the previous poll (for the backend's own overlays).</summary>
    public bool PrimaryReleased { get; private set; }

    /// <summary>F11, the window's own fullscreen switch, went down since the previous poll.</summary>
    public bool FullscreenKeyPressed { get; private set; }

    public void Poll()
    {
        PrimaryReleased = false;
        FullscreenKeyPressed = false;
        if (_tap is not null) PollTap(_tap);
        else PollStates();
        _input.QueuePointer(Ui.ScreenSpace.FlipY(RL.GetMousePosition(), RL.GetScreenHeight()));
    }

    private void PollTap(WindowEventTap tap)
    {
        // Indexed, not foreach: an interface's enumerator would be boxed every frame.
        var keys = tap.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            var (key, pressed) = keys[i];
            if (key == KeyboardKey.F11 && pressed) FullscreenKeyPressed = true;
            if (KeyMap.ToKeyCode(key) is var code && code != KeyCode.None) _input.QueueKey(code, pressed);
        }
        var buttons = tap.Buttons;
        for (int i = 0; i < buttons.Count; i++) QueueButton(KeyMap.ToButtonIndex(buttons[i].Button), buttons[i].Pressed);
        tap.Clear();
    }

    private void PollStates()
    {
        FullscreenKeyPressed = RL.IsKeyPressed(KeyboardKey.F11);
        var keys = KeyMap.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            var (key, code) = keys[i];
            if (RL.IsKeyPressed(key)) _input.QueueKey(code, true);
            else if (RL.IsKeyReleased(key)) _input.QueueKey(code, false);
        }
        var buttons = KeyMap.PointerButtons;
        for (int b = 0; b < buttons.Count; b++)
        {
            if (RL.IsMouseButtonPressed(buttons[b])) QueueButton(b, true);
            else if (RL.IsMouseButtonReleased(buttons[b])) QueueButton(b, false);
        }
    }

    private void QueueButton(int button, bool pressed)
    {
        if (button < 0) return;
        if (button == 0 && !pressed) PrimaryReleased = true;
        if (PassButtons || !pressed) _input.QueueButton(button, pressed);
    }

    /// <summary>Gives the window library's handlers back; call before the window closes.</summary>
    public void Dispose() => _tap?.Dispose();
}
