using System.Numerics;
using Merla.Platform.Maths;
using Merla.Platform.Rendering;

namespace Merla.Platform.Tests.Rendering;

public class CameraTests
{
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
        Assert.Equal(600f, camera.WorldToScreenPoint(new Vector3(0f, top, 10f)).Y, 0.01f);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_tagged_one_else_the_first()
    {
        var engine = TestEngines.Host().Engine;
        Assert.Null(engine.Rendering.MainCamera);
        var first = engine.Scenes.Create("A").AddComponent<Camera>();
        var tagged = engine.Scenes.Create("B").AddComponent<Camera>();
        tagged.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, engine.Rendering.MainCamera);
        tagged.Enabled = false;
        Assert.Same(first, engine.Rendering.MainCamera);
    }

    [Fact]
    public void A_new_screen_size_reaches_every_camera()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        camera.Engine.Rendering.SetScreenSize(1920, 1080);
        Assert.Equal(new Vector2(1920f, 1080f), camera.ViewportSize);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.Engine.Rendering.SetScreenSize(0, 10));
    }
}
