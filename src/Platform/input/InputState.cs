using System.Numerics;

namespace Merla.Platform.Input;

/// <summary>
/// What the player did this frame. Devices (or tests) queue changes at any time; they take effect
/// together at the start of the next frame, so a key pressed between frames is "down" for exactly one frame.
/// A press and its release queued for the same frame are both taken in it (down and up, no longer held):
/// a click shorter than a frame still clicks. A frame takes at most one press and one release of a key,
/// press first; whatever would follow (a second click, a press after a release) waits for the next frame,
/// so no press or release is lost and none is seen out of order.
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
    private readonly List<(KeyCode Key, bool Pressed)> _laterKeys = [];
    private readonly List<(int Button, bool Pressed)> _laterButtons = [];
    private readonly List<Touch> _touches = [];
    private readonly List<Touch> _queuedTouches = [];
    private readonly List<(int FingerId, Vector2 Position)> _queuedFingers = [];
    private readonly List<Touch> _fingersBefore = [];
    private Vector2 _queuedPointer;
    private Vector2 _previousPointer;

    /// <summary>Multiplies pointer movement into the "Mouse X" and "Mouse Y" axes.</summary>
    public float AxisSensitivity { get; set; } = 0.1f;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public bool GetKey(KeyCode key) => ButtonOf(key) is int b ? _buttonHeld[b] : _held.Contains(key);
    public bool GetKeyDown(KeyCode key) => ButtonOf(key) is int b ? _buttonDown[b] : _down.Contains(key);
    public bool GetKeyUp(KeyCode key) => ButtonOf(key) is int b ? _buttonUp[b] : _up.Contains(key);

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

    /// <summary>A key went down or up; the mouse keys are the pointer buttons.</summary>
    public void QueueKey(KeyCode key, bool pressed)
    {
        if (ButtonOf(key) is int button) QueueButton(button, pressed);
        else _queuedKeys.Add((key, pressed));
    }

    public void QueueButton(int button, bool pressed)
    {
        if (!InRange(button)) throw new ArgumentOutOfRangeException(nameof(button));
        _queuedButtons.Add((button, pressed));
    }

    public void QueuePointer(Vector2 position) => _queuedPointer = position;

    /// <summary>A touch reported for the next frame, phase and all (a desktop has none).</summary>
    public void QueueTouch(Touch touch) => _queuedTouches.Add(touch);

    /// <summary>
    /// A finger on the screen as a device samples it; its phase follows from the previous frame: Began
    /// for a new finger, Moved when it moved, else Stationary. A finger no longer reported is Ended for one frame.
    /// </summary>
    public void QueueFinger(int fingerId, Vector2 position) => _queuedFingers.Add((fingerId, position));

    internal void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        TakeKeys();
        TakeButtons();
        PointerPosition = _queuedPointer;
        PointerDelta = _queuedPointer - _previousPointer;
        _previousPointer = _queuedPointer;
        _touches.Clear();
        _touches.AddRange(_queuedTouches);
        _queuedTouches.Clear();
        TrackFingers();
    }

    private void TakeKeys()
    {
        _laterKeys.Clear();
        foreach (var change in _queuedKeys)
        {
            var (key, pressed) = change;
            if (_up.Contains(key) || (pressed && _down.Contains(key)) || Waits(_laterKeys, key)) _laterKeys.Add(change);
            else if (pressed && _held.Add(key)) _down.Add(key);
            else if (!pressed && _held.Remove(key)) _up.Add(key);
        }
        _queuedKeys.Clear();
        _queuedKeys.AddRange(_laterKeys);
    }

    private void TakeButtons()
    {
        _laterButtons.Clear();
        foreach (var change in _queuedButtons)
        {
            var (button, pressed) = change;
            if (_buttonUp[button] || (pressed && _buttonDown[button]) || Waits(_laterButtons, button)) _laterButtons.Add(change);
            else if (pressed && !_buttonHeld[button]) { _buttonHeld[button] = true; _buttonDown[button] = true; }
            else if (!pressed && _buttonHeld[button]) { _buttonHeld[button] = false; _buttonUp[button] = true; }
        }
        _queuedButtons.Clear();
        _queuedButtons.AddRange(_laterButtons);
    }

    private static bool Waits<T>(List<(T Key, bool Pressed)> later, T key) where T : struct
    {
        foreach (var (waiting, _) in later)
            if (EqualityComparer<T>.Default.Equals(waiting, key)) return true;
        return false;
    }

    private void TrackFingers()
    {
        if (_queuedFingers.Count == 0 && _fingersBefore.Count == 0) return;
        int first = _touches.Count;
        foreach (var (id, position) in _queuedFingers)
        {
            var phase = TouchPhase.Began;
            foreach (var before in _fingersBefore)
                if (before.FingerId == id) phase = before.Position == position ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches.Add(new Touch(id, position, phase));
        }
        foreach (var before in _fingersBefore)
            if (!IsReported(before.FingerId)) _touches.Add(before with { Phase = TouchPhase.Ended });
        _fingersBefore.Clear();
        for (int i = first; i < _touches.Count; i++)
            if (_touches[i].Phase != TouchPhase.Ended) _fingersBefore.Add(_touches[i]);
        _queuedFingers.Clear();
    }

    private bool IsReported(int fingerId)
    {
        foreach (var finger in _queuedFingers)
            if (finger.FingerId == fingerId) return true;
        return false;
    }

    private static int? ButtonOf(KeyCode key) => key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2 ? key - KeyCode.Mouse0 : null;

    private static bool InRange(int button) => button is >= 0 and < PointerButtons;
}
