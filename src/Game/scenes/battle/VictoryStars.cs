using System.Numerics;
using Bulwark;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Rendering;

namespace Merla.Game.Scenes.Battle;

/// <summary>
/// Three stars over the victory panel. Each is a UI image whose rect follows its own transform
/// (<see cref="RectFollowsTransform"/>), so <see cref="MoveStar"/> can fly it to its slot and grow it
/// in canvas units. They start in their slots at full size: the win pauses game time, and a star that
/// never gets to move must still look finished.
/// </summary>
public static class VictoryStars
{
    public const string StarName = "Star";

    private static readonly Color Gold = Color.FromBytes(255, 204, 64);
    private static readonly Vector2 StarSize = new(64f, 64f);

    public static void Add(SceneObject victoryPanel)
    {
        var panel = victoryPanel.FindChild("Panel") ?? victoryPanel;
        foreach (var (x, y, grow) in new[] { (-90f, 180f, 0.9f), (0f, 196f, 1.1f), (90f, 180f, 0.9f) })
        {
            var slot = panel.Engine.Scenes.Create(StarName + "Slot", panel);
            slot.Transform.LocalPosition = new Vector3(x, y, 0f);
            var image = UiKit.Image(panel, StarName, Anchor.Center, new Vector2(x, y), StarSize * grow, Gold, Sprites.Star);
            image.RaycastTarget = false;
            var star = image.SceneObject;
            star.Transform.LocalPosition = slot.Transform.LocalPosition;
            star.AddComponent(new RectFollowsTransform { BaseSize = StarSize * grow });
            star.AddComponent(new MoveStar { pos2 = slot, speed = 60f });
        }
    }
}
