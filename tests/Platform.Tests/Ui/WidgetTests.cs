/*
 * Checks the state rules of single widgets: the range of an image's fill, the one-at-a-time rule
 * of toggle groups, and the parsing of rich text into styled runs. The toggle tests record change
 * events as well as final states, because the order and the number of notifications are part of
 * what they pin down.
 */
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Platform.Tests.Ui;

public class WidgetTests
{
    /// <summary>
    /// NaN needs its own handling, since Math.Clamp returns NaN unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_kept_within_0_and_1(float written, float read)
    {
        var image = new UiFixture().Canvas().AddComponent<UiImage>();
        image.FillAmount = written;
        Assert.Equal(read, image.FillAmount);
    }

    [Fact]
    public void Switching_a_toggle_on_switches_the_rest_of_its_group_off_and_the_last_one_stays_on()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var group = canvas.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i => ui.Element<Toggle>(canvas, $"T{i}", i * 100f, 0f, 90f, 40f)).ToArray();
        var events = new List<string>();
        for (int i = 0; i < toggles.Length; i++)
        {
            // The listeners run after the loop has moved on and would all see the final value of
            // i, so each one captures its own copy.
            int n = i;
            toggles[i].Group = group;
            toggles[i].OnValueChanged.AddListener(on => events.Add($"{n}:{on}"));
        }

        toggles[0].IsOn = true;
        toggles[2].IsOn = true;
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        // The toggle being replaced reports False before the new one reports True, so a listener
        // never hears of two being on.
        Assert.Equal(["0:True", "0:False", "2:True"], events);

        // While AllowSwitchOff is false, the group refuses to let its only active toggle go off.
        toggles[2].IsOn = false;
        Assert.True(toggles[2].IsOn);

        group.AllowSwitchOff = true;
        toggles[2].IsOn = false;
        Assert.False(group.AnyTogglesOn());

        ui.Engine.Scenes.Destroy(toggles[1].SceneObject);
        // The group's list is checked only after a frame has run since the destroy call.
        ui.Host.Frame();
        Assert.Equal([toggles[0], toggles[2]], group.Toggles);
    }

    [Fact]
    public void Setting_without_notify_still_keeps_the_group_to_one()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var group = canvas.AddComponent<ToggleGroup>();
        var a = ui.Element<Toggle>(canvas, "A", 0f, 0f, 10f, 10f);
        var b = ui.Element<Toggle>(canvas, "B", 20f, 0f, 10f, 10f);
        a.Group = b.Group = group;
        int calls = 0;
        a.OnValueChanged.AddListener(_ => calls++);
        a.IsOn = true;
        b.SetIsOnWithoutNotify(true);
        Assert.False(a.IsOn);
        // The single call comes from switching A on; B's silent change switches A off silently
        // too.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Rich_text_splits_into_coloured_and_bold_runs()
    {
        // Closing a tag returns to the style around it, so the bold "!" keeps the red. The
        // unsupported i tags stay as text and join the preceding space in one run.
        var runs = RichText.Parse("Score <b>42</b> <color=#ff0000>hot <b>!</b></color> <i>x</i>", Color.White, false);
        Assert.Equal(
        [
            new TextRun("Score ", Color.White, false),
            new TextRun("42", Color.White, true),
            new TextRun(" ", Color.White, false),
            new TextRun("hot ", new Color(1f, 0f, 0f), false),
            new TextRun("!", new Color(1f, 0f, 0f), true),
            new TextRun(" <i>x</i>", Color.White, false),
        ], runs);
        // A closing tag that was never opened is kept as plain text.
        Assert.Equal("a</b>b", RichText.Strip("a</b>b"));
    }

    [Fact]
    public void A_label_without_rich_text_shows_tags_as_written()
    {
        var label = new UiFixture().Canvas().AddComponent(new Label { Text = "<b>x</b>", RichText = false, Color = Color.Red });
        Assert.Equal([new TextRun("<b>x</b>", Color.Red, false)], label.Runs);
        // The runs have already been read once, so this also checks that changing the property
        // does not leave the old ones in place.
        label.RichText = true;
        Assert.Equal([new TextRun("x", Color.Red, true)], label.Runs);
        Assert.Equal("x", label.PlainText);
    }
}
