using System.Numerics;

namespace Merla.Platform.Input;

/// <summary>
/// What the player did this frame. Devices (or tests) queue changes at any time; they take effect
/// together at the start of the next frame, so a key pressed between frames is "down" for exactly one frame.
/// Screen positions are pixels from the bottom-left corner of the window.
/// </summary>
public sealed class InputState
{
    private const int PointerButtons = 3;

    private readonly HashSet<KeyCode> _held = [];
    private readonly HashSet<KeyCode> _down = [];
    private readonly HashSet<KeyCode> _up = [];
    private readonly List<(KeyCode Key, bool Pressed)> _queuedKeys = [];
    private readonly bool[] _buttonHeld = new bool[PointerButtons];
    private readonly bool[] _buttonDown = new bool[PointerButtons];
    private readonly bool[] _buttonUp = new bool[PointerButtons];
    private readonly List<(int Button, bool Pressed)> _queuedButtons = [];
    private readonly List<Touch> _touches = [];
    private readonly List<Touch> _queuedTouches = [];
    private Vector2 _queuedPointer;
    private Vector2 _previousPointer;

    /// <summary>Multiplies pointer movement into the "Mouse X" and "Mouse Y" axes.</summary>
    public float AxisSensitivity { get; set; } = 0.1f;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public bool GetKey(KeyCode key) => _held.Contains(key);
    public bool GetKeyDown(KeyCode key) => _down.Contains(key);
    public bool GetKeyUp(KeyCode key) => _up.Contains(key);

    public bool GetKey(string name) => GetKey(KeyNames.Parse(name));
    public bool GetKeyDown(string name) => GetKeyDown(KeyNames.Parse(name));
    public bool GetKeyUp(string name) => GetKeyUp(KeyNames.Parse(name));

    /// <summary>Button 0 is the primary pointer button ("mouse 0").</summary>
    public bool GetMouseButton(int button) => InRange(button) && _buttonHeld[button];
    public bool GetMouseButtonDown(int button) => InRange(button) && _buttonDown[button];
    public bool GetMouseButtonUp(int button) => InRange(button) && _buttonUp[button];

    /// <summary>"Mouse X" and "Mouse Y": pointer movement this frame times <see cref="AxisSensitivity"/>.</summary>
    public float GetAxis(string axisName) => axisName switch
    {
        "Mouse X" => PointerDelta.X * AxisSensitivity,
        "Mouse Y" => PointerDelta.Y * AxisSensitivity,
        _ => throw new ArgumentException($"Unknown input axis \"{axisName}\".", nameof(axisName)),
    };

    public Touch GetTouch(int index) => _touches[index];

    public void QueueKey(KeyCode key, bool pressed) => _queuedKeys.Add((key, pressed));

    public void QueueButton(int button, bool pressed)
    {
        if (!InRange(button)) throw new ArgumentOutOfRangeException(nameof(button));
        _queuedButtons.Add((button, pressed));
    }

    public void QueuePointer(Vector2 position) => _queuedPointer = position;

    /// <summary>Touches reported for the next frame (a desktop has none).</summary>
    public void QueueTouch(Touch touch) => _queuedTouches.Add(touch);


    internal void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        foreach (var (key, pressed) in _queuedKeys)
        {
            if (pressed && _held.Add(key)) _down.Add(key);
            else if (!pressed && _held.Remove(key)) _up.Add(key);
        }
        _queuedKeys.Clear();
        foreach (var (button, pressed) in _queuedButtons)
        {
            if (pressed && !_buttonHeld[button]) { _buttonHeld[button] = true; _buttonDown[button] = true; }
            else if (!pressed && _buttonHeld[button]) { _buttonHeld[button] = false; _buttonUp[button] = true; }
        }
        _queuedButtons.Clear();
        PointerPosition = _queuedPointer;
        PointerDelta = _queuedPointer - _previousPointer;
        _previousPointer = _queuedPointer;
        _touches.Clear();
        _touches.AddRange(_queuedTouches);
        _queuedTouches.Clear();
    }

    private static bool InRange(int button) => button is >= 0 and < PointerButtons;
}
