using System.Numerics;
using Merla.Platform.Input;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Input;

/// <summary>Copies the window's keys, mouse buttons and pointer into the engine's input once a frame, before the frame runs.</summary>
public sealed class InputPoller(InputState input)
{
    /// <summary>While false (a modal overlay of the backend owns the pointer) buttons are not passed on; keys and the pointer still are.</summary>
    public bool PassButtons { get; set; } = true;

    public void Poll()
    {
        var keys = KeyMap.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            var (key, code) = keys[i];
            if (RL.IsKeyPressed(key)) input.QueueKey(code, true);
            else if (RL.IsKeyReleased(key)) input.QueueKey(code, false);
        }
        var buttons = KeyMap.PointerButtons;
        for (int b = 0; b < buttons.Count; b++)
        {
            if (RL.IsMouseButtonPressed(buttons[b]) && PassButtons) input.QueueButton(b, true);
            else if (RL.IsMouseButtonReleased(buttons[b])) input.QueueButton(b, false);
        }
        input.QueuePointer(Ui.ScreenSpace.FlipY(RL.GetMousePosition(), RL.GetScreenHeight()));
    }
}
