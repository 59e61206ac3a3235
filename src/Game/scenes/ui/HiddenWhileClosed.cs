using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes.Ui;

/// <summary>
/// Hides a sliding panel, and keeps it from taking the pointer, while it is closed: parked beside
/// content narrower than the window, it would otherwise show in the margin.
/// </summary>
public sealed class HiddenWhileClosed : Behaviour
{
    public Animator? animator;
    public CanvasGroup? group;

    protected override void Update()
    {
        if (animator is null || group is null) return;
        bool shown = animator.Progress > 0f || animator.GetBool(animator.SlideParameter);
        group.Alpha = shown ? 1f : 0f;
        group.BlocksRaycasts = shown;
    }
}
