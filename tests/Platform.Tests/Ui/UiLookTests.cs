/*
 * Builds one small interface, takes its fingerprint before and after a change, and compares the
 * two. The constructor sets up the elements and runs one frame, and Look hashes the current state.
 * Change applies one named change for each theory case. xUnit makes a new instance for each case,
 * so changes never add up across cases.
 */
using System.Numerics;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Platform.Tests.Ui;

/// <summary>A window leaves a frame undrawn when its interface's fingerprint is the one on screen, so every change a player can see must change it.</summary>
public class UiLookTests
{
    private readonly UiFixture _ui = new();
    private readonly UiLook _look = new();
    private readonly Label _label;
    private readonly Button _button;
    private readonly UiImage _bar;
    private readonly Toggle _toggle;
    private readonly UiPlot _plot;
    private readonly CanvasGroup _group;

    public UiLookTests()
    {
        _ui.Engine.Rendering.SetScreenSize(1280, 720);
        var canvas = _ui.Canvas();
        _label = _ui.Element<Label>(canvas, "Label", 10f, 10f, 200f, 40f);
        _label.Text = "Ready";
        _button = _ui.ButtonAt(canvas, "Button", 300f, 300f, 200f, 80f);
        _button.GetComponent<UiImage>()!.Color = new Color(0.2f, 0.3f, 0.4f); // white would look the same under the pointer
        _bar = _ui.Element<UiImage>(canvas, "Bar", 10f, 600f, 400f, 20f);
        _bar.FillAmount = 0.5f;
        _toggle = _ui.Element<Toggle>(canvas, "Toggle", 600f, 10f, 40f, 40f);
        var checkmark = _ui.Element<UiImage>(_toggle.SceneObject, "Checkmark", 0f, 0f, 40f, 40f);
        _toggle.Graphic = checkmark;
        _toggle.IsOn = true;
        _plot = _ui.Element<Label>(canvas, "Graph", 700f, 100f, 300f, 100f).SceneObject.AddComponent(new UiPlot(8));
        _plot.Points[0] = 1f;
        // Only one point is in use, so the "graph value" case has to change Points[0] to be seen.
        _plot.Count = 1;
        // The group sits on the label alone, so fading it leaves the other elements as they were.
        _group = _label.SceneObject.AddComponent<CanvasGroup>();
        _ui.Host.Frame();
    }

    private ulong Look()
    {
        // Starts from a new hash on each call, so an earlier result is not folded into the next
        // one.
        var hash = new PictureHash();
        _look.AddTo(ref hash, _ui.Engine.Ui);
        return hash.Value;
    }

    /// <summary>
    /// Each name needs a matching case in Change. The switch has no default, so an unmatched name
    /// changes nothing and its test fails on two equal fingerprints.
    /// </summary>
    public static TheoryData<string> Changes => ["text", "font size", "colour", "fill", "sprite", "hover", "press", "locked", "toggle off", "fade", "hidden", "moved", "window", "graph value", "graph scale"];

    private void Change(string change)
    {
        switch (change)
        {
            case "text": _label.Text = "Go"; break;
            case "font size": _label.FontSize = 20; break;
            case "colour": _bar.Color = Color.Red; break;
            // A step from 0.5 to 0.51 is 4 units on this 400 unit bar, so small steps must count
            // too.
            case "fill": _bar.FillAmount = 0.51f; break;
            case "sprite": _bar.Sprite = "ring"; break;
            case "hover": _ui.PointerTo(350f, 330f); break;
            case "press": _ui.Press(350f, 330f); break;
            case "locked": _button.Interactable = false; break;
            case "toggle off": _toggle.IsOn = false; break;
            case "fade": _group.Alpha = 0.5f; break;
            case "hidden": _bar.SceneObject.SetActive(false); break;
            case "moved": _bar.UiRect.AnchoredPosition += new Vector2(1f, 0f); break;
            case "window": _ui.Engine.Rendering.SetScreenSize(1920, 1080); break;
            case "graph value": _plot.Points[0] = 2f; break;
            case "graph scale": _plot.Top = 4f; break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_visible_change_gives_another_fingerprint(string change)
    {
        ulong before = Look();
        Change(change);
        Assert.NotEqual(before, Look());
    }

    [Fact]
    public void Frames_that_change_nothing_keep_the_fingerprint()
    {
        ulong before = Look();
        // Shows that passing time and frame counts do not enter the fingerprint.
        _ui.Host.Frames(30);
        _ui.PointerTo(1200f, 700f); // over nothing
        _label.Text = "Ready";      // the same text again
        Assert.Equal(before, Look());
    }

    [Fact]
    public void Undrawn_graphics_leave_the_fingerprint_alone()
    {
        _bar.SceneObject.SetActive(false);
        ulong before = Look();
        // The bar is inactive now, so its fill should not count. The last assertion confirms this.
        _bar.FillAmount = 0.9f;
        _group.Alpha = 0f;
        ulong faded = Look();
        // The label's group has alpha 0, so new text behind it must not count either.
        _label.Text = "Behind a fade of 0";
        Assert.NotEqual(before, faded);
        Assert.Equal(faded, Look());
        // Undoes the fade and the text but not the fill, which is still 0.9. Equality with the
        // first value therefore shows that the hidden bar's fill never counted.
        Assert.Equal(before, LookAfter(() => _group.Alpha = 1f, () => _label.Text = "Ready"));
    }

    /// <summary>
    /// Applies the changes in the order given and only then takes the fingerprint.
    /// </summary>
    private ulong LookAfter(params Action[] changes)
    {
        foreach (var change in changes) change();
        return Look();
    }
}
