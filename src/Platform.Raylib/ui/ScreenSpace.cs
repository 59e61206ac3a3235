using System.Numerics;
using Merla.Platform.Ui;

namespace Merla.Platform.Raylib.Ui;

/// <summary>The engine measures screens from the bottom-left, the window from the top-left.</summary>
public static class ScreenSpace
{
    /// <summary>A rectangle in engine pixels (y up) as the window's top-left corner and size.</summary>
    public static (Vector2 TopLeft, Vector2 Size) ToWindow(Rect rect, float windowHeight) =>
        (new Vector2(rect.X, windowHeight - rect.Y - rect.Height), rect.Size);

    /// <summary>A window point (y down) as an engine point (y up); the same formula serves both ways.</summary>
    public static Vector2 FlipY(Vector2 point, float windowHeight) => new(point.X, windowHeight - point.Y);
}
