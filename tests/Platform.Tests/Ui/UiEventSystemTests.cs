/*
 * Drives the interface with simulated pointer and touch input and checks what is hit, what is
 * clicked and what the element dump lists. Each test builds its own UiFixture and places elements
 * by position and size. It then asks about a point directly, or sends input and looks at the
 * element states and event counters. Input queued straight on the engine needs a Host.Frame call
 * before its effect is checked. Two private helpers stand for a clickable world object and for the
 * raycast that finds it.
 */
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Input;
using Merla.Platform.Maths;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Platform.Tests.Ui;

public class UiEventSystemTests
{
    [Fact]
    public void The_topmost_element_is_the_later_one_on_the_higher_canvas()
    {
        var ui = new UiFixture();
        // The canvas that must end up on top is created first, so creation order alone would put
        // it at the back and only sortOrder can bring it forward.
        var top = ui.Canvas("Top", sortOrder: 5);
        var bottom = ui.Canvas("Bottom");
        var under = ui.Element<UiImage>(bottom, "Under", 0f, 0f, 400f, 400f);
        var over = ui.Element<UiImage>(bottom, "Over", 100f, 100f, 200f, 200f);
        var popup = ui.Element<UiImage>(top, "Popup", 250f, 250f, 100f, 100f);

        Assert.Same(under, ui.Engine.Ui.FindTopmost(new Vector2(50f, 50f)));
        Assert.Same(over, ui.Engine.Ui.FindTopmost(new Vector2(150f, 150f)));
        // This point lies in all three: Under spans 0 to 400, Over 100 to 300 and Popup 250 to
        // 350.
        Assert.Same(popup, ui.Engine.Ui.FindTopmost(new Vector2(280f, 280f)));
        Assert.Null(ui.Engine.Ui.FindTopmost(new Vector2(600f, 600f)));
        Assert.Equal(["Bottom", "Top"], ui.Engine.Ui.CanvasesInDrawOrder.Select(c => c.Name));
    }

    [Fact]
    public void A_canvas_clipped_to_a_letterboxed_view_draws_and_takes_the_pointer_only_inside_it()
    {
        var ui = new UiFixture();
        ui.Engine.Rendering.SetScreenSize(800, 600);
        // A 1280x720 picture on an 800x600 screen is scaled by 800 / 1280 = 0.625 to 800x450. The
        // 150 rows left over make two bars of 75, so the view runs from y 75 to 525.
        ui.Engine.Rendering.Display.FixedRenderSize = (1280, 720);
        ui.Engine.Rendering.Display.FramesMeasured = true;
        var canvas = ui.Canvas("OverTheWorld");
        canvas.GetComponent<Canvas>()!.ClipToView = true;
        var bar = ui.Element<UiImage>(canvas, "Bar", 0f, 0f, 1280f, 960f); // the whole canvas

        Assert.Equal(new Rect(0f, 75f, 800f, 450f), canvas.GetComponent<Canvas>()!.ClipRect);
        Assert.Same(bar, ui.Engine.Ui.FindTopmost(new Vector2(400f, 300f)));
        Assert.Null(ui.Engine.Ui.FindTopmost(new Vector2(400f, 560f))); // in the bar above the view
        Assert.Null(ui.Engine.Ui.FindTopmost(new Vector2(400f, 20f)));  // and below it

        canvas.GetComponent<Canvas>()!.ClipToView = false;
        Assert.Equal(new Rect(0f, 0f, 800f, 600f), canvas.GetComponent<Canvas>()!.ClipRect);
        // The same point was refused while clipped, so the clip rectangle alone made the
        // difference.
        Assert.Same(bar, ui.Engine.Ui.FindTopmost(new Vector2(400f, 560f)));
    }

    /// <summary>
    /// At 320 wide the scale is 320 / 1280 = 0.25. A minimum of 0.6875 raises it and leaves the
    /// canvas 320 / 0.6875 = 465.45 units wide instead of 1280. At 1920 the scale of 1.5 is already
    /// above the minimum and stays.
    /// </summary>
    [Theory]
    [InlineData(320, 180, 0f, 0.25f)]
    [InlineData(320, 180, 0.6875f, 0.6875f)]
    [InlineData(1920, 1080, 0.6875f, 1.5f)]
    public void A_minimum_scale_gives_a_small_window_fewer_canvas_units_instead_of_smaller_type(int width, int height, float minimum, float scale)
    {
        var ui = new UiFixture();
        ui.Engine.Rendering.SetScreenSize(width, height);
        var canvas = ui.Canvas().GetComponent<Canvas>()!;
        canvas.MinimumScale = minimum;

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(width / scale, canvas.CanvasRect.Width, 2);
    }

    [Fact]
    public void Over_ui_ignores_faded_hidden_and_non_target_elements()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var back = ui.Element<UiImage>(canvas, "Back", 0f, 0f, 400f, 400f);
        var front = ui.Element<UiImage>(canvas, "Front", 0f, 0f, 200f, 200f);
        var group = front.SceneObject.AddComponent<CanvasGroup>();
        var point = new Vector2(100f, 100f);

        ui.PointerTo(100f, 100f);
        Assert.True(ui.Engine.Ui.IsPointerOverUi());
        Assert.Same(front, ui.Engine.Ui.FindTopmost(point));

        // A group faded to 0 no longer takes the pointer, so the same point falls through to Back.
        group.Alpha = 0f;
        Assert.Same(back, ui.Engine.Ui.FindTopmost(point));
        back.RaycastTarget = false;
        Assert.False(ui.Engine.Ui.IsPointerOverUi());

        // Back remains a non-target from here on, so Front alone decides the remaining answers.
        group.Alpha = 1f;
        group.BlocksRaycasts = false;
        Assert.False(ui.Engine.Ui.IsPointerOverUi());
        group.BlocksRaycasts = true;
        front.SceneObject.SetActive(false);
        Assert.False(ui.Engine.Ui.IsPointerOverUi());
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        canvas.AddComponent(new CanvasGroup { Alpha = 0.5f });
        var panel = ui.Element<CanvasGroup>(canvas, "Panel", 0f, 0f, 100f, 100f);
        panel.Alpha = 0.5f;
        // The image has no group of its own, so its alpha is the product of its ancestors' groups:
        // 0.5 * 0.5 = 0.25.
        var image = ui.Engine.Scenes.Create("Image", panel.SceneObject).AddComponent<UiImage>();
        Assert.Equal(0.25f, CanvasGroup.Resolve(image.SceneObject).Alpha);
        Assert.True(image.IsVisible);
        panel.Alpha = 0f;
        Assert.False(image.IsVisible);
    }

    [Fact]
    public void A_finger_is_over_ui_only_while_its_touch_is_down_over_an_element()
    {
        var ui = new UiFixture();
        ui.Element<UiImage>(ui.Canvas(), "Pad", 0f, 0f, 100f, 100f);
        ui.Engine.Input.QueueTouch(new Touch(3, new Vector2(50f, 50f), TouchPhase.Began));
        ui.Engine.Input.QueueTouch(new Touch(4, new Vector2(500f, 50f), TouchPhase.Began));
        ui.Host.Frame();
        Assert.True(ui.Engine.Ui.IsPointerOverUi(3));
        Assert.False(ui.Engine.Ui.IsPointerOverUi(4));
        // Touch 7 was never queued. An unknown finger counts as not over the interface and does
        // not throw.
        Assert.False(ui.Engine.Ui.IsPointerOverUi(7));
    }

    /// <summary>
    /// The button covers 0 to 100 on both axes and each y used lies inside it, so the assertions
    /// can tell "over the button" from x &lt; 100 alone.
    /// </summary>
    [Theory]
    [InlineData(50f, 50f, 60f, 40f, true)]
    [InlineData(50f, 50f, 500f, 40f, false)]
    [InlineData(500f, 40f, 50f, 50f, false)]
    public void A_click_needs_press_and_release_over_the_button_while_a_press_reports_at_once(float pressX, float pressY, float releaseX, float releaseY, bool clicked)
    {
        var ui = new UiFixture();
        var button = ui.ButtonAt(ui.Canvas(), "Play", 0f, 0f, 100f, 100f);
        int clicks = 0, presses = 0;
        button.OnClick.AddListener(() => clicks++);
        button.OnPress.AddListener(() => presses++);

        ui.Press(pressX, pressY);
        Assert.Equal(pressX < 100f, button.IsPressed);
        Assert.Equal(0, clicks);
        Assert.Equal(pressX < 100f ? 1 : 0, presses);
        ui.Release(releaseX, releaseY);
        Assert.False(button.IsPressed);
        Assert.Equal(clicked ? 1 : 0, clicks);
        Assert.Equal(pressX < 100f ? 1 : 0, presses);
        // Hover follows where the pointer is now, even when the press began elsewhere and no click
        // came of it.
        Assert.Equal(releaseX < 100f, button.IsHovered);
    }

    [Fact]
    public void A_click_whose_press_and_release_fall_between_two_frames_clicks_once()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        int clicks = 0;
        ui.ButtonAt(canvas, "Settings", 100f, 100f, 200f, 60f).OnClick.AddListener(() => clicks++);
        ui.Engine.Input.QueuePointer(new(150f, 120f));
        // Both changes are queued before one frame, so the button is up before and after it.
        // Comparing only the state between frames would miss the click.
        ui.Engine.Input.QueueButton(0, true);
        ui.Engine.Input.QueueButton(0, false);
        ui.Host.Frame();
        Assert.Equal(1, clicks);
        // An idle frame must not deliver the same click again.
        ui.Host.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_on_a_label_inside_a_button_clicks_it_but_not_when_it_cannot_interact()
    {
        var ui = new UiFixture();
        var button = ui.ButtonAt(ui.Canvas(), "Play", 0f, 0f, 100f, 100f);
        // The label covers the point (20, 20), so the press lands on the label and has to be
        // passed up to the button that holds it.
        ui.Element<Label>(button.SceneObject, "Text", 10f, 10f, 80f, 30f).Text = "Play";
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Press(20f, 20f);
        ui.Release(20f, 20f);
        Assert.Equal(1, clicks);

        // The group sits on the button's own object and blocks interaction, so the count stays at
        // 1.
        button.SceneObject.AddComponent(new CanvasGroup { Interactable = false });
        ui.Press(20f, 20f);
        ui.Release(20f, 20f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_toggle_flips_on_a_click()
    {
        var ui = new UiFixture();
        var toggle = ui.Element<Toggle>(ui.Canvas(), "Sound", 0f, 0f, 50f, 50f);
        toggle.SceneObject.AddComponent<UiImage>();
        ui.Press(10f, 10f);
        ui.Release(10f, 10f);
        Assert.True(toggle.IsOn);
        // The second click shows that a click inverts the state and does not merely switch it on.
        ui.Press(10f, 10f);
        ui.Release(10f, 10f);
        Assert.False(toggle.IsOn);
    }

    /// <summary>
    /// Counts OnMouseUp calls, so a test can tell one delivered release from none or several.
    /// </summary>
    private sealed class Clickable : Behaviour
    {
        public int Releases;
        protected internal override void OnMouseUp() => Releases++;
    }

    /// <summary>
    /// Answers from the given function instead of real colliders, and keeps each ray so a test can
    /// compare it with the camera's.
    /// </summary>
    private sealed class FixedRaycaster(Func<Ray, SceneObject?> hit) : IPointerRaycaster
    {
        public List<Ray> Rays { get; } = [];

        public SceneObject? HitObject(Ray ray)
        {
            Rays.Add(ray);
            return hit(ray);
        }
    }

    [Fact]
    public void A_press_and_release_outside_the_ui_reaches_the_object_under_the_pointer()
    {
        var ui = new UiFixture();
        var cameraObject = ui.Engine.Scenes.Create("Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        var tower = ui.Engine.Scenes.Create("Tower");
        var clickable = tower.AddComponent<Clickable>();
        // The tower fills the right half of the screen.
        var raycaster = new FixedRaycaster(ray => ray.Direction.X > 0f ? tower : null);
        ui.Engine.Ui.Raycaster = raycaster;
        // The button also lies in the right half, in front of the tower, so a click on it would
        // reach the tower if the interface did not take it first.
        ui.ButtonAt(ui.Canvas(), "Menu", 1000f, 600f, 200f, 100f);

        ui.Press(900f, 300f);
        ui.Release(900f, 300f);
        Assert.Equal(1, clickable.Releases);
        Assert.Equal(camera.ScreenPointToRay(new Vector2(900f, 300f)), raycaster.Rays[0]);

        // Neither gesture may count: the first is released over the empty left half, the second is
        // on the Menu button. The total stays at 1.
        ui.Press(900f, 300f);
        ui.Release(100f, 300f);
        ui.Press(1100f, 650f);
        ui.Release(1100f, 650f);
        Assert.Equal(1, clickable.Releases);
    }

    [Fact]
    public void The_dump_lists_active_elements_with_paths_visibility_and_text()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("HUD");
        var money = ui.Element<Label>(canvas, "Money", 10f, 10f, 200f, 30f);
        money.Text = "<b>250</b> $";
        var hidden = ui.Element<UiImage>(canvas, "Flash", 0f, 0f, 10f, 10f);
        // A disabled component is still listed, only as not visible, while the inactive object
        // made next is left out of the list.
        hidden.Enabled = false;
        ui.Element<UiImage>(canvas, "Off", 0f, 0f, 10f, 10f).SceneObject.SetActive(false);

        var elements = UiQuery.ListElements(ui.Engine);
        Assert.Equal(["HUD", "HUD/Money", "HUD/Flash"], elements.Select(e => e.Path));
        // The dump gives the text without its markup tags.
        Assert.Equal("250 $", elements[1].Text);
        Assert.True(elements[1].Visible);
        Assert.False(elements[2].Visible);
        Assert.Contains("HUD/Money\tLabel\tvisible\t10,10,200,30\t\"250 $\"", UiQuery.Format(elements));
    }
}
