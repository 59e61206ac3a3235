using Merla.Platform.Core;

namespace Merla.Platform.Ui;

/// <summary>An element the pointer can press: its hover and press states are kept for drawing.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    public bool Enabled { get; set; } = true;

    /// <summary>The pointer is over it.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Pressed and not yet released.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable, enabled and active, with every canvas group above letting it interact.</summary>
    public bool IsInteractable => Interactable && Enabled && SceneObject.ActiveInHierarchy && CanvasGroup.Resolve(SceneObject).Interactable;

    /// <summary>What a completed press does.</summary>
    internal abstract void Activate();

    /// <summary>What the pointer going down on it does, before any release.</summary>
    internal virtual void PressStarted() { }

    internal override void OnAttached()
    {
        if (GetComponent<UiRect>() is null) SceneObject.AddComponent<UiRect>();
    }
}
