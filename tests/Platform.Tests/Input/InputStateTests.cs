/*
 * Drives keyboard, mouse and touch input through a headless host. Changes are queued first, Frame
 * then applies them, and the queries afterwards describe that one frame. Down and up are true for
 * a single frame, while held lasts from press to release. Most tests record the answers frame by
 * frame and compare the whole sequence, because the timing is what matters.
 */
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Input;

namespace Merla.Platform.Tests.Input;

public class InputStateTests
{
    private readonly HeadlessHost _host = new();

    private InputState Input => _host.Input;

    /// <summary>
    /// Case and surrounding spaces are ignored; a digit means the key in the number row, and "up"
    /// means the arrow key.
    /// </summary>
    [Theory]
    [InlineData("escape", KeyCode.Escape)]
    [InlineData("Escape", KeyCode.Escape)]
    [InlineData("a", KeyCode.A)]
    [InlineData("7", KeyCode.Alpha7)]
    [InlineData("f5", KeyCode.F5)]
    [InlineData("mouse 0", KeyCode.Mouse0)]
    [InlineData(" up ", KeyCode.UpArrow)]
    public void KeyNamesParse(string name, KeyCode expected) => Assert.Equal(expected, KeyNames.Parse(name));

    [Fact]
    public void UnknownKeyNameIsAnErrorNamingIt()
    {
        var error = Assert.Throws<ArgumentException>(() => Input.GetKey("hyper"));
        Assert.Contains("\"hyper\"", error.Message);
    }

    [Fact]
    public void KeyIsDownForExactlyOneFrameHeldUntilReleasedThenUpForOneFrame()
    {
        Input.QueueKey(KeyCode.Escape, true);
        var seen = new List<string>();
        for (int frame = 0; frame < 4; frame++)
        {
            // Queued before the third frame, so that frame reports the release and the key is no
            // longer held in it.
            if (frame == 2) Input.QueueKey(KeyCode.Escape, false);
            _host.Frame();
            seen.Add($"{Input.GetKeyDown("escape")}/{Input.GetKey(KeyCode.Escape)}/{Input.GetKeyUp(KeyCode.Escape)}");
        }

        Assert.Equal(["True/True/False", "False/True/False", "False/False/True", "False/False/False"], seen);
    }

    // Changes queued between two frames ("+" a press, "-" a release), as a device delivers them when a
    // click or tap is shorter than a frame; then each frame as down/held/up.
    [Theory]
    [InlineData(KeyCode.Mouse0, "+-", new[] { "True/False/True", "False/False/False" })]
    [InlineData(KeyCode.Space, "+-", new[] { "True/False/True", "False/False/False" })]
    [InlineData(KeyCode.Mouse0, "+-+-", new[] { "True/False/True", "True/False/True", "False/False/False" })]
    [InlineData(KeyCode.Space, "+-+", new[] { "True/False/True", "True/True/False", "False/True/False" })]
    [InlineData(KeyCode.Mouse0, "+", new[] { "True/True/False", "False/True/False" })]
    public void A_press_and_release_inside_one_frame_are_both_taken_and_a_second_click_waits_for_the_next_frame(KeyCode key, string changes, string[] expected)
    {
        // All changes go in before the first frame runs, so the input state itself has to spread
        // them over frames.
        foreach (char change in changes) Input.QueueKey(key, change == '+');
        var seen = new List<string>();
        // Runs one frame per expected entry. For "+-+" the first press and release share frame
        // one, the second press comes in frame two, and frame three shows it still held.
        foreach (var _ in expected)
        {
            _host.Frame();
            seen.Add($"{Input.GetKeyDown(key)}/{Input.GetKey(key)}/{Input.GetKeyUp(key)}");
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_release_and_a_new_press_of_a_held_key_inside_one_frame_come_in_their_order()
    {
        Input.QueueButton(0, true);
        _host.Frame();
        Input.QueueButton(0, false);
        Input.QueueButton(0, true);
        _host.Frame();
        // The release takes this frame for itself and the press waits. Applied together, they
        // would look like a click, with the press before the release.
        Assert.Equal((false, false, true), (Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0)));
        _host.Frame();
        Assert.Equal((true, true, false), (Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0)));
    }

    [Fact]
    public void PrimaryButtonIsMouseZeroByNumberNameAndCode()
    {
        Input.QueueKey(KeyCode.Mouse0, true);
        _host.Frame();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetKeyDown("mouse 0"));

        // Pressed as a key code and released as a button number: both address the same state.
        Input.QueueButton(0, false);
        _host.Frame();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.True(Input.GetKeyUp("Mouse 0"));
        Assert.False(Input.GetMouseButton(0));
        // A button number with nothing behind it answers false instead of throwing.
        Assert.False(Input.GetMouseButton(7));
    }

    [Fact]
    public void PointerMovementDrivesTheMouseAxes()
    {
        Input.QueuePointer(new Vector2(100, 50));
        // This frame sets the starting position, so the movement measured next is from (100, 50).
        _host.Frame();
        Input.QueuePointer(new Vector2(130, 40));
        _host.Frame();

        Assert.Equal(new Vector2(130, 40), Input.PointerPosition);
        // The axes give a tenth of the movement in pixels: 130 - 100 = 30 gives 3, and 40 - 50 =
        // -10 gives -1.
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, Input.GetAxis("Mouse Y"), 4);

        _host.Frame();
        // The axis is movement within one frame, so it returns to zero when the pointer rests.
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void FingersGetPhasesFromFrameToFrame()
    {
        var phases = new List<string>();
        // Each step queues all the fingers still touching, even those that haven't moved: a finger
        // left out counts as lifted in that frame.
        void Step(params (int Id, float X)[] fingers)
        {
            foreach (var (id, x) in fingers) Input.QueueFinger(id, new Vector2(x, 0));
            _host.Frame();
            phases.Add(string.Join(",", Input.Touches.Select(t => $"{t.FingerId}:{t.Phase}")));
        }

        Step((0, 10));
        Step((0, 10), (1, 50));
        Step((0, 20), (1, 50));
        Step((1, 50));
        Step();

        // Finger 0 moves from 10 to 20 in the third step and is missing in the fourth, where it is
        // listed as Ended after the finger that still touches.
        Assert.Equal(["0:Began", "0:Stationary,1:Began", "0:Moved,1:Stationary", "1:Stationary,0:Ended", "1:Ended"], phases);
        // An ended finger is reported for one frame, so one more frame is needed before the count
        // drops to zero.
        _host.Frame();
        Assert.Equal(0, Input.TouchCount);
    }
}
