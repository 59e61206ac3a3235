using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Input;

namespace Merla.Platform.Tests.Input;

public class InputStateTests
{
    private readonly HeadlessHost _host = new();

    private InputState Input => _host.Input;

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
            if (frame == 2) Input.QueueKey(KeyCode.Escape, false);
            _host.Frame();
            seen.Add($"{Input.GetKeyDown("escape")}/{Input.GetKey(KeyCode.Escape)}/{Input.GetKeyUp(KeyCode.Escape)}");
        }

        Assert.Equal(["True/True/False", "False/True/False", "False/False/True", "False/False/False"], seen);
    }

    [Fact]
    public void PrimaryButtonIsMouseZeroByNumberNameAndCode()
    {
        Input.QueueKey(KeyCode.Mouse0, true);
        _host.Frame();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetKeyDown("mouse 0"));

        Input.QueueButton(0, false);
        _host.Frame();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.True(Input.GetKeyUp("Mouse 0"));
        Assert.False(Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButton(7));
    }

    [Fact]
    public void PointerMovementDrivesTheMouseAxes()
    {
        Input.QueuePointer(new Vector2(100, 50));
        _host.Frame();
        Input.QueuePointer(new Vector2(130, 40));
        _host.Frame();

        Assert.Equal(new Vector2(130, 40), Input.PointerPosition);
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, Input.GetAxis("Mouse Y"), 4);

        _host.Frame();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void FingersGetPhasesFromFrameToFrame()
    {
        var phases = new List<string>();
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

        Assert.Equal(["0:Began", "0:Stationary,1:Began", "0:Moved,1:Stationary", "1:Stationary,0:Ended", "1:Ended"], phases);
        _host.Frame();
        Assert.Equal(0, Input.TouchCount);
    }
}
