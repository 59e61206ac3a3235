using System.Numerics;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes.Battle;

/// <summary>
/// An enemy's health bar on the HUD canvas. Its enemy places the bottom-left corner of a 60 × 60 box
/// 30 pixels left of and 20 below the unit's foot on screen; the bar hangs at the top of that box, so
/// it floats over the unit, centred.
/// </summary>
public static class HealthBarTemplate
{
    public static readonly Vector2 BoxSize = new(60f, 60f);
    public static readonly Vector2 BarSize = new(48f, 7f);
    private static readonly Vector2 OffCanvas = new(-1000f, -1000f);

    public static Template Create() => new("HealthBar", engine =>
    {
        var root = engine.Scenes.Create("HealthBar");
        // Off the canvas until its enemy first places it, so a bar never flashes in the corner.
        UiKit.Place(root.AddComponent<UiRect>(), Anchor.BottomLeft, OffCanvas, BoxSize);
        var fill = UiKit.Bar(root, "Bar", Anchor.Top, Vector2.Zero, BarSize, UiTheme.Positive);
        var track = fill.SceneObject.Parent!.GetComponent<UiImage>()!;
        track.RaycastTarget = false;
        track.Sprite = null;
        fill.Sprite = null;
        root.AddComponent(new HealthBarView { Track = track, Fill = fill, Full = UiTheme.Positive, Empty = UiTheme.Negative });
        return root;
    });
}
