/*
 * Checks the arithmetic that places UI rectangles, from anchors, pivot and size to canvas units
 * and then to screen pixels. The expected numbers follow from a 1280 × 720 reference: the scale is
 * the smaller of width / 1280 and height / 720, and the canvas size is the window divided by that
 * scale. The canvas is therefore never smaller than the reference in either direction. Each test
 * sets the screen size, where it matters, before building its elements and reading their
 * rectangles.
 */
using System.Numerics;
using Merla.Platform.Ui;

namespace Merla.Platform.Tests.Ui;

public class UiRectTests
{
    // A 100 × 50 badge pinned 10 units in from the top-right corner, and a bar stretched along the bottom
    // with 20-unit margins. The canvas keeps the window's aspect, so both stay on the window's edges.
    [Theory]
    [InlineData(1280, 720, 1170f, 660f, 1240f, 1f)]
    [InlineData(1920, 1080, 1170f, 660f, 1240f, 1.5f)]
    [InlineData(2560, 720, 2450f, 660f, 2520f, 1f)]     // wider than 16:9: the canvas widens
    [InlineData(1280, 1024, 1170f, 964f, 1240f, 1f)]    // taller: the canvas heightens
    [InlineData(1024, 768, 1170f, 900f, 1240f, 0.8f)]
    [InlineData(2560, 1080, 1596.6666f, 660f, 1666.6666f, 1.5f)]
    public void Anchored_rectangles_follow_the_window(int width, int height, float badgeX, float badgeY, float barW, float scale)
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

        // For 1024 × 768 the scale is min(0.8, 1.067) = 0.8 and the canvas is 1280 × 960. The
        // badge's left edge is 1280 - 10 - 100 = 1170 and its bottom 960 - 10 - 50 = 900.
        AssertNear(new Rect(badgeX, badgeY, 100f, 50f), badge.GetCanvasRect());
        AssertNear(new Rect(width - 110f * scale, height - 60f * scale, 100f * scale, 50f * scale), badge.GetScreenRect());
        // Between stretched anchors SizeDelta is added to the parent's width, so -40 leaves 20
        // units free on each side of the centred pivot.
        AssertNear(new Rect(20f, 0f, barW, 40f), bar.GetCanvasRect());
        AssertNear(new Rect(20f * scale, 0f, width - 40f * scale, 40f * scale), bar.GetScreenRect());
        AssertNear(new Rect(0f, 0f, width, height), canvas.GetComponent<UiRect>()!.GetScreenRect());
    }

    /// <summary>
    /// Dividing by the scale leaves rounding errors, as in 2560 / 1.5, so exact equality would be
    /// too strict.
    /// </summary>
    private static void AssertNear(Rect expected, Rect actual)
    {
        const float tolerance = 0.01f;
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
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
        // The fill is 20 units smaller than the 400 × 300 panel in both directions. No pivot is
        // set, so the 10-unit inset on each side also pins the default pivot to the centre.
        Assert.Equal(new Rect(110f, 210f, 380f, 280f), fill.GetCanvasRect());
    }

    // A band stretched across the canvas, at most 1440 units wide, with a child pinned to its right edge.
    [Theory]
    [InlineData(1280, 720, 0f, 1280f)]     // narrower than the limit: the whole width
    [InlineData(1024, 768, 0f, 1280f)]
    [InlineData(2560, 1080, 133.3333f, 1440f)] // 21:9: centred at the limit
    [InlineData(3840, 1080, 560f, 1440f)]
    public void A_stretched_element_stops_growing_at_its_maximum_width_and_stays_centred(int width, int height, float left, float bandWidth)
    {
        var ui = new UiFixture();
        ui.Engine.Rendering.SetScreenSize(width, height);
        var canvas = ui.Canvas();
        var band = ui.Engine.Scenes.Create("Band", canvas).AddComponent(new UiRect
        {
            AnchorMin = new Vector2(0f, 0.5f), AnchorMax = new Vector2(1f, 0.5f), SizeDelta = new Vector2(0f, 720f), MaxWidth = 1440f,
        });
        var badge = ui.Engine.Scenes.Create("Badge", band.SceneObject).AddComponent(new UiRect
        {
            AnchorMin = Vector2.One, AnchorMax = Vector2.One, Pivot = Vector2.One, SizeDelta = new Vector2(100f, 40f),
        });
        // At 2560 × 1080 the canvas is 1706.67 units wide, so the limit leaves (1706.67 - 1440) /
        // 2 = 133.33 on each side.
        var rect = band.GetCanvasRect();
        Assert.Equal(left, rect.X, 3);
        Assert.Equal(bandWidth, rect.Width, 3);
        // The child must follow the limited rectangle; measured from the unlimited width, its
        // right edge would land outside the band.
        Assert.Equal(left + bandWidth - 100f, badge.GetCanvasRect().X, 3);
    }
}
