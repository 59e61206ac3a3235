/*
 * Checks the camera's conversions between screen and world, the choice of the main camera, and the
 * letterboxing of a fixed-size view. Screen points start at the bottom left with y upwards, and
 * their z is the depth along the camera's forward axis. MakeCamera builds an engine with a given
 * screen size and a placed camera. The letterbox tests first check the rectangle itself and then
 * that projection and picking both use it.
 */
using System.Numerics;
using Merla.Platform.Maths;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Each call builds its own engine, so a screen size set here cannot leak into another test.
    /// Tests reach that engine through the returned camera.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, int width = 1280, int height = 720)
    {
        var engine = TestEngines.Host().Engine;
        engine.Rendering.SetScreenSize(width, height);
        var o = engine.Scenes.Create("Camera");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        return o.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(640f, 360f, 10f)]
    [InlineData(0f, 0f, 5f)]
    [InlineData(1280f, 720f, 50f)]
    [InlineData(100f, 650f, 1f)]
    public void A_point_on_a_screen_ray_projects_back_to_that_screen_point(float x, float y, float distance)
    {
        // The camera is moved and turned about two axes, so a mistake in the order of rotations or
        // in a sign would not cancel out on the way back.
        var camera = MakeCamera(new Vector3(3f, 12f, -7f), new Vector3(35f, 20f, 0f));
        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        var screen = camera.WorldToScreenPoint(ray.GetPoint(distance));
        Assert.Equal(x, screen.X, 0.05f);
        Assert.Equal(y, screen.Y, 0.05f);
        Assert.Equal(1f, ray.Direction.Length(), 1e-4f);
    }

    [Fact]
    public void Screen_axes_run_right_and_up_from_the_bottom_left_with_depth_along_forward()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, 800, 600);
        var ahead = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(new Vector3(400f, 300f, 10f), ahead);
        var upRight = camera.WorldToScreenPoint(new Vector3(1f, 1f, 10f));
        Assert.True(upRight.X > 400f && upRight.Y > 300f);
        // The top edge of the view at distance d is d * tan(fov / 2) above the axis.
        float top = 10f * MathF.Tan(30f * MathX.Deg2Rad);
        // At depth 10 the top edge is 10 * tan(30°), about 5.77 above the axis, and must land on y
        // = 600. This fixes the default field of view at 60 degrees from bottom to top.
        Assert.Equal(600f, camera.WorldToScreenPoint(new Vector3(0f, top, 10f)).Y, 0.01f);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_tagged_one_else_the_first()
    {
        var engine = TestEngines.Host().Engine;
        Assert.Null(engine.Rendering.MainCamera);
        var first = engine.Scenes.Create("A").AddComponent<Camera>();
        var tagged = engine.Scenes.Create("B").AddComponent<Camera>();
        // The tag is set after the component was added, so the main camera must be looked up by
        // the current tags.
        tagged.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, engine.Rendering.MainCamera);
        // A disabled camera loses its claim even with the tag, and the choice falls back to the
        // first untagged one.
        tagged.Enabled = false;
        Assert.Same(first, engine.Rendering.MainCamera);
    }

    [Fact]
    public void A_new_screen_size_reaches_every_camera()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        camera.Engine.Rendering.SetScreenSize(1920, 1080);
        Assert.Equal(new Rect(0f, 0f, 1920f, 1080f), camera.Viewport);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.Engine.Rendering.SetScreenSize(0, 10));
    }

    /// <summary>
    /// The smaller of the two scales wins and the rest is split into equal bars. For 1280x720 in
    /// 1024x768 the scales are 0.8 and 1.07, so the view becomes 1024x576 with bars of (768 - 576)
    /// / 2 = 96.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720, 0, 0, 1280, 720)]
    [InlineData(1280, 720, 1088, 612, 0, 0, 1088, 612)]
    [InlineData(1280, 720, 1024, 768, 0, 96, 1024, 576)]
    [InlineData(1280, 720, 2560, 1080, 320, 0, 1920, 1080)]
    [InlineData(1920, 1080, 1280, 720, 0, 0, 1280, 720)]
    public void A_fixed_size_view_is_scaled_into_the_window_with_its_shape_kept(int viewWidth, int viewHeight, int windowWidth, int windowHeight,
        float x, float y, float width, float height) =>
        Assert.Equal(new Rect(x, y, width, height), RenderWorld.Letterbox(viewWidth, viewHeight, new Vector2(windowWidth, windowHeight)));

    // The benchmark draws a fixed 1280x720 view into windows of other shapes: what is placed at a
    // projected point (an enemy's health bar) must land on that view, never in the bars around it.
    [Theory]
    [InlineData(1024, 768, 0f, 96f, 1024f, 576f)]
    [InlineData(800, 600, 0f, 75f, 800f, 450f)]
    [InlineData(2560, 1080, 320f, 0f, 1920f, 1080f)]
    [InlineData(1280, 720, 0f, 0f, 1280f, 720f)]
    public void A_letterboxed_view_projects_into_the_rectangle_it_is_drawn_in(int windowWidth, int windowHeight, float x, float y, float width, float height)
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, windowWidth, windowHeight);
        var display = camera.Engine.Rendering.Display;
        display.FixedRenderSize = (1280, 720);
        // The fixed render size shapes the viewport only while frames are being measured, so both
        // settings are needed here.
        display.FramesMeasured = true;
        var view = new Rect(x, y, width, height);
        Assert.Equal(view, camera.Viewport);
        Assert.Equal(16f / 9f, camera.Aspect, 1e-4f);

        // The corners of the view's frustum at some depth land on the drawn rectangle's corners.
        float up = 10f * MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad), right = up * 16f / 9f;
        // With a 60 degree view the corner at depth 10 is about 5.77 up and 10.26 to the right. As
        // y runs upwards, the top right corner is the rectangle's Max.
        AssertNear(view.Max, camera.WorldToScreenPoint(new Vector3(right, up, 10f)));
        AssertNear(view.Min, camera.WorldToScreenPoint(new Vector3(-right, -up, 10f)));
        AssertNear(view.Center, camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f)));

        // And the way back: a pointer on the drawn view picks what is drawn under it.
        var ray = camera.ScreenPointToRay(view.Max);
        // Uses another distance than the corner's depth of 10, because every point along the ray
        // must project to the same pixel.
        AssertNear(view.Max, camera.WorldToScreenPoint(ray.GetPoint(25f)));
        // The camera sits unturned at the origin, so the corner's position, normalized, is also
        // the direction of the ray through it.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(right, up, 10f)), ray.Direction) < 1e-4f);

        // Outside measured frames the view fills the window again.
        display.FramesMeasured = false;
        Assert.Equal(new Rect(0f, 0f, windowWidth, windowHeight), camera.Viewport);
    }

    /// <summary>
    /// Compares the position on the screen only, to a twentieth of a pixel, and leaves the depth in
    /// Z unchecked.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 screen)
    {
        Assert.Equal(expected.X, screen.X, 0.05f);
        Assert.Equal(expected.Y, screen.Y, 0.05f);
    }
}
