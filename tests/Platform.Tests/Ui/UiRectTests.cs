using System.Numerics;
using Merla.Platform.Ui;

namespace Merla.Platform.Tests.Ui;

public class UiRectTests
{
    // A 100 × 50 badge pinned 10 units in from the top-right corner, and a bar stretched along the bottom with 20-unit margins.
    [Theory]
    [InlineData(1280, 720, 1170f, 660f, 100f, 50f, 20f, 0f, 1240f, 40f)]
    [InlineData(1920, 1080, 1755f, 990f, 150f, 75f, 30f, 0f, 1860f, 60f)]
    [InlineData(2560, 720, 1810f, 660f, 100f, 50f, 660f, 0f, 1240f, 40f)]
    [InlineData(1280, 1024, 1170f, 812f, 100f, 50f, 20f, 152f, 1240f, 40f)]
    public void Anchored_rectangles_follow_the_window(int width, int height,
        float badgeX, float badgeY, float badgeW, float badgeH, float barX, float barY, float barW, float barH)
    {
        var ui = new UiFixture();
        ui.Engine.Rendering.SetScreenSize(width, height);
        var canvas = ui.Canvas();
        var badge = ui.Engine.Scenes.Create("Badge", canvas).AddComponent(new UiRect
        {
            AnchorMin = Vector2.One, AnchorMax = Vector2.One, Pivot = Vector2.One,
            AnchoredPosition = new Vector2(-10f, -10f), SizeDelta = new Vector2(100f, 50f),
        });
        var bar = ui.Engine.Scenes.Create("Bar", canvas).AddComponent(new UiRect
        {
            AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1f, 0f), Pivot = new Vector2(0.5f, 0f),
            SizeDelta = new Vector2(-40f, 40f),
        });

        Assert.Equal(new Rect(1170f, 660f, 100f, 50f), badge.GetCanvasRect());
        Assert.Equal(new Rect(badgeX, badgeY, badgeW, badgeH), badge.GetScreenRect());
        Assert.Equal(new Rect(20f, 0f, 1240f, 40f), bar.GetCanvasRect());
        Assert.Equal(new Rect(barX, barY, barW, barH), bar.GetScreenRect());
    }

    [Fact]
    public void A_child_is_placed_inside_its_parent_rectangle()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var panel = ui.Element<UiImage>(canvas, "Panel", 100f, 200f, 400f, 300f);
        var fill = ui.Engine.Scenes.Create("Fill", panel.SceneObject).AddComponent(new UiRect
        {
            AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(-20f, -20f),
        });
        Assert.Equal(new Rect(110f, 210f, 380f, 280f), fill.GetCanvasRect());
    }
}
