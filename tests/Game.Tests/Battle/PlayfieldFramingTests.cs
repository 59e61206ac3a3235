/*
 * Checks that the camera's ground footprint stays inside the rectangle a level or benchmark scene
 * allows, over several window sizes. Each scene test loads a real scene through ScenesFixture,
 * compares rectangles with Within, and reads the pan limits from the level's GameManager. The last
 * test checks the field-of-view calculation alone, without a scene.
 */
using Merla.Game.Scenes.Battle;
using Merla.Game.Tests.Battle.Fixtures;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Battle;

public class PlayfieldFramingTests
{
    private static Rect World(ScenesFixture scene) => scene.Camera.SceneObject.GetComponent<PlayfieldFraming>()!.world;

    /// <summary>
    /// Each edge may overshoot by 0.001 to absorb float rounding: an inner X of -0.0005 still
    /// counts as inside an outer X of 0.
    /// </summary>
    private static bool Within(Rect inner, Rect outer) =>
        inner.X >= outer.X - 1e-3f && inner.Y >= outer.Y - 1e-3f && inner.X + inner.Width <= outer.X + outer.Width + 1e-3f && inner.Y + inner.Height <= outer.Y + outer.Height + 1e-3f;

    // The ground the view takes in, from the screen's corners, must lie inside the world, from 4:3 to 21:9.
    [Theory]
    [InlineData("Level1", 1024, 768)]
    [InlineData("Level1", 1280, 720)]
    [InlineData("Level1", 2560, 1080)]
    [InlineData("Level2", 800, 600)]
    [InlineData("Level2", 2560, 1080)]
    [InlineData("Level3", 1024, 768)]
    [InlineData("Level3", 1280, 720)]
    [InlineData("Level3", 2560, 1080)]
    public void A_level_shows_no_edge_of_its_world_at_any_aspect_nor_when_panned_to_its_limits(string scene, int width, int height)
    {
        var level = new ScenesFixture(scene, width, height);
        var camera = level.Camera;
        var world = World(level);
        Assert.True(Within(PlayfieldFraming.Footprint(camera)!.Value, world), $"{PlayfieldFraming.Footprint(camera)} outside {world}");
        var manager = level.GameManager;
        // These are the four corners of the pan range, where the footprint reaches furthest out on
        // both axes.
        foreach (var (x, z) in new[] { (manager.X_Min, manager.Z_Min), (manager.X_Max, manager.Z_Max), (manager.X_Min, manager.Z_Max), (manager.X_Max, manager.Z_Min) })
        {
            // The height is kept and no frame runs before the check, so the footprint is measured
            // exactly at the limit.
            camera.Transform.Position = camera.Transform.Position with { X = x, Z = z };
            Assert.True(Within(PlayfieldFraming.Footprint(camera)!.Value, world), $"panned to {x}, {z}: {PlayfieldFraming.Footprint(camera)} outside {world}");
        }
    }

    // The benchmark's camera keeps its place; drawn at the window's own size (not the fixed 16:9 render
    // size), at other aspects its view stays inside the one it was designed with.
    [Theory]
    [InlineData("AutoTest1", 1024, 768)]
    [InlineData("AutoTest2", 2560, 1080)]
    [InlineData("AutoTest3", 800, 600)]
    [InlineData("AutoTest3", 3440, 1440)]
    public void A_test_keeps_its_camera_and_sees_no_more_than_its_design_at_16_to_9(string scene, int width, int height)
    {
        var design = new ScenesFixture(scene, 1280, 720).Camera;
        var fixture = new ScenesFixture(scene, width, height);
        fixture.Engine.Rendering.Display.FixedRenderSize = null;
        // The frame lets the camera be drawn at the window's size before its footprint is read.
        fixture.Host.Frame();
        var test = fixture.Camera;
        Assert.Equal(design.Transform.Position, test.Transform.Position);
        Assert.True(Within(PlayfieldFraming.Footprint(test)!.Value, PlayfieldFraming.Footprint(design)!.Value));
    }

    [Fact]
    public void A_resize_frames_the_level_again_and_keeps_the_players_pan_inside_the_new_limits()
    {
        var level = new ScenesFixture("Level3", 1280, 720);
        var camera = level.Camera;
        float before = camera.FieldOfView;
        // The pan comes before the resize, so the new limits have to deal with a camera that is
        // already off its starting place.
        camera.Transform.Position += new System.Numerics.Vector3(4f, 0f, 3f);

        level.Engine.Rendering.SetScreenSize(2560, 1080);
        level.Host.Frame();

        Assert.True(camera.FieldOfView < before);
        Assert.True(Within(PlayfieldFraming.Footprint(camera)!.Value, World(level)));
        // The limits are read only after the resize frame, so the position is held against the new
        // range.
        var manager = level.GameManager;
        Assert.InRange(camera.Transform.Position.X, manager.X_Min, manager.X_Max);
        Assert.InRange(camera.Transform.Position.Z, manager.Z_Min, manager.Z_Max);
    }

    /// <summary>
    /// At 64:27 the design's 16:9 width is kept by scaling the tangent of the half angle by (16/9)
    /// / (64/27) = 0.75: 2 * atan(0.75 * tan 25°) is about 38.55°. The comparison rounds to one
    /// decimal, so this and 38.57 both count as 38.6.
    /// </summary>
    [Theory]
    [InlineData(4f / 3f, 50f)]      // narrower: the design's height of view
    [InlineData(16f / 9f, 50f)]
    [InlineData(64f / 27f, 38.57f)] // 21:9: the design's width of view
    public void The_field_of_view_keeps_the_view_inside_the_design(float aspect, float expected) =>
        Assert.Equal(expected, PlayfieldFraming.FieldOfViewFor(50f, aspect), 1);
}
