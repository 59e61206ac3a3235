using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Bulwark;

/// <summary>
/// Lets a component that moves a transform (a victory star) drive a UI element: each frame the
/// object's local position becomes its rect's anchored position, and its local scale scales
/// <see cref="BaseSize"/> into the rect's size. Canvas units stand in for the transform's units.
/// </summary>
public sealed class RectFollowsTransform : Behaviour
{
    public Vector2 BaseSize { get; set; } = new(48f, 48f);

    private UiRect? _rect;

    protected override void Awake() => _rect = GetComponent<UiRect>();

    protected override void Update()
    {
        if (_rect is null) return;
        var position = Transform.LocalPosition;
        var scale = Transform.LocalScale;
        _rect.AnchoredPosition = new Vector2(position.X, position.Y);
        _rect.SizeDelta = new Vector2(BaseSize.X * scale.X, BaseSize.Y * scale.Y);
    }
}
