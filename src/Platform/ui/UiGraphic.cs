using Merla.Platform.Core;
using Merla.Platform.Rendering;

namespace Merla.Platform.Ui;

/// <summary>Something drawn in its object's UI rectangle; with <see cref="RaycastTarget"/> it takes the pointer.</summary>
public abstract class UiGraphic : Component
{
    public bool Enabled { get; set; } = true;

    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public UiRect UiRect => GetComponent<UiRect>() ?? throw new InvalidOperationException($"\"{SceneObject.Path}\" has lost its UI rectangle.");

    /// <summary>Enabled on an active object with an alpha above 0 after canvas groups.</summary>
    public bool IsVisible => Enabled && SceneObject.ActiveInHierarchy && CanvasGroup.Resolve(SceneObject).Alpha * Color.A > 0f;

    /// <summary>Adds what this graphic shows besides its rectangle and colour (its text, sprite, values) to a frame's fingerprint.</summary>
    internal virtual void AddLook(ref PictureHash hash) { }

    internal override void OnAttached()
    {
        if (GetComponent<UiRect>() is null) SceneObject.AddComponent<UiRect>();
    }
}
