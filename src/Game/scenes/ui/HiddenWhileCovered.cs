using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes.Ui;

/// <summary>
/// Hides an element while a screen that covers it is shown (the wave banner behind the pause menu),
/// without touching the element's own active state, which its owner drives.
/// </summary>
public sealed class HiddenWhileCovered : Behaviour
{
    public SceneObject? cover;
    public CanvasGroup? group;

    protected override void Update()
    {
        if (cover is null || group is null) return;
        float alpha = cover.ActiveInHierarchy ? 0f : 1f;
        if (group.Alpha != alpha) group.Alpha = alpha;
    }
}
