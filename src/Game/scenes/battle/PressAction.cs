using Merla.Platform.Core;

namespace Merla.Game.Scenes.Battle;

/// <summary>
/// Acts the moment the primary pointer goes down on its UI element, not on release: a build button
/// starts building on the press, so the same press can be dragged onto the field and released there.
/// </summary>
public sealed class PressAction : Behaviour
{
    private const int PrimaryButton = 0;

    public Action Pressed = static () => { };

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(PrimaryButton)) return;
        if (Ui.FindTopmost(Input.PointerPosition)?.SceneObject == SceneObject) Pressed();
    }
}
