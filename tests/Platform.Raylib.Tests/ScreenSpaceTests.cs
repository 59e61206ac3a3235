/*
 * Checks the conversion between the engine's coordinates, measured from the bottom of the window,
 * and window coordinates, measured from the top.
 */
using System.Numerics;
using Merla.Platform.Raylib.Ui;
using Merla.Platform.Ui;

namespace Merla.Platform.Tests.Raylib;

public class ScreenSpaceTests
{
    /// <summary>
    /// The top edge is the window height minus y minus the rectangle's height: 600 - 300 - 40 =
    /// 260. X and the size pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 100f, 50f, 720f, 0f, 670f)]
    [InlineData(20f, 670f, 100f, 50f, 720f, 20f, 0f)]
    [InlineData(10f, 300f, 40f, 40f, 600f, 10f, 260f)]
    public void Rectangles_measured_from_the_bottom_are_drawn_from_the_top(float x, float y, float w, float h, float windowHeight, float left, float top)
    {
        var (topLeft, size) = ScreenSpace.ToWindow(new Rect(x, y, w, h), windowHeight);
        Assert.Equal(new Vector2(left, top), topLeft);
        Assert.Equal(new Vector2(w, h), size);
    }

    [Fact]
    public void A_window_pointer_is_measured_from_the_bottom_and_back()
    {
        var engine = ScreenSpace.FlipY(new Vector2(30f, 100f), 720f);
        Assert.Equal(new Vector2(30f, 620f), engine);
        // The flip is its own inverse: 720 - 100 = 620 and 720 - 620 = 100.
        Assert.Equal(new Vector2(30f, 100f), ScreenSpace.FlipY(engine, 720f));
    }
}
