using Merla.Platform.Core;
using Merla.Platform.Input;

namespace Merla.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private Collider? _pressed;

    /// <summary>Where pointer rays come from; without it no object gets pointer events.</summary>
    public IScreenRays? ScreenRays { get; set; }

    /// <summary>
    /// The pointer-event phase of a frame: the collider under the pointer when the primary button goes
    /// down is remembered; when the button comes up, that collider's object gets its pointer-release hook,
    /// wherever the pointer is by then.
    /// </summary>
    internal void DeliverPointerEvents(InputState input)
    {
        if (input.GetMouseButtonDown(0))
            _pressed = ScreenRays is { } rays && rays.TryScreenPointToRay(input.PointerPosition, out var ray) && Raycast(ray, out var hit) ? hit.Collider : null;
        if (!input.GetMouseButtonUp(0)) return;
        var released = _pressed;
        _pressed = null;
        if (released is { IsLive: true }) Tell(released.SceneObject, released, static (behaviour, _) => behaviour.OnMouseUp(), Hook.MouseUp);
    }
}
