using System.Numerics;
using Merla.Platform.Core;

namespace Merla.Platform.Ui;

/// <summary>
/// Routes the primary pointer to the UI once a frame: the topmost element under it takes presses;
/// a press and release over the same button clicks it, over a toggle flips it. A press and release
/// outside the UI on the same scene object calls that object's pointer-release hooks, found with
/// <see cref="Raycaster"/> along the main camera's ray. Topmost means the highest canvas sort order,
/// then the latest in tree order.
/// </summary>
public sealed class UiEventSystem
{
    private const int PrimaryButton = 0;

    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _drawOrder = [];
    private Selectable? _hovered;
    private Selectable? _pressed;
    private SceneObject? _pressedInWorld;

    internal UiEventSystem(Engine engine) => _engine = engine;

    /// <summary>Finds what a press outside the UI lands on; null ignores such presses.</summary>
    public IPointerRaycaster? Raycaster { get; set; }

    /// <summary>Active, enabled canvases, lowest sort order first (creation order breaks ties): the order to draw them in.</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder
    {
        get
        {
            SortCanvases();
            return _drawOrder;
        }
    }

    public bool IsPointerOverUi() => FindTopmost(_engine.Input.PointerPosition) is not null;

    /// <summary>Whether the touch with that finger is over a UI element; false when no such touch is down.</summary>
    public bool IsPointerOverUi(int fingerId)
    {
        var touches = _engine.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == fingerId) return FindTopmost(touches[i].Position) is not null;
        return false;
    }

    /// <summary>The topmost visible raycast target under a window point, or null.</summary>
    public UiGraphic? FindTopmost(Vector2 screenPoint)
    {
        UiGraphic? top = null;
        SortCanvases();
        for (int i = 0; i < _drawOrder.Count; i++)
        {
            var canvas = _drawOrder[i];
            if (canvas.ClipToView && !canvas.ClipRect.Contains(screenPoint)) continue;
            FindIn(canvas.SceneObject, canvas, canvas.ScreenToCanvas(screenPoint), ref top);
        }
        return top;
    }

    internal void Add(Canvas canvas) => _canvases.Add(canvas);

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The pointer-events phase of a frame.</summary>
    internal void ProcessPointer()
    {
        var input = _engine.Input;
        var hit = FindTopmost(input.PointerPosition);
        var selectable = hit is null ? null : SelectableAbove(hit.SceneObject);
        SetHovered(selectable);
        if (input.GetMouseButtonDown(PrimaryButton)) Press(hit, selectable);
        if (input.GetMouseButtonUp(PrimaryButton)) Release(hit, selectable);
    }

    private void Press(UiGraphic? hit, Selectable? selectable)
    {
        _pressed = selectable is { IsInteractable: true } ? selectable : null;
        if (_pressed is not null)
        {
            _pressed.IsPressed = true;
            _pressed.PressStarted();
        }
        _pressedInWorld = hit is null ? WorldObjectUnderPointer() : null;
    }

    private void Release(UiGraphic? hit, Selectable? selectable)
    {
        var pressed = _pressed;
        var pressedInWorld = _pressedInWorld;
        _pressed = null;
        _pressedInWorld = null;
        if (pressed is not null)
        {
            pressed.IsPressed = false;
            if (pressed == selectable && pressed.IsInteractable) pressed.Activate();
        }
        if (hit is null && pressedInWorld is { IsDestroyed: false } && WorldObjectUnderPointer() == pressedInWorld)
            CallPointerRelease(pressedInWorld);
    }

    private SceneObject? WorldObjectUnderPointer()
    {
        if (Raycaster is null || _engine.Rendering.MainCamera is not { } camera) return null;
        return Raycaster.HitObject(camera.ScreenPointToRay(_engine.Input.PointerPosition));
    }

    private void CallPointerRelease(SceneObject target)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { IsActiveAndEnabled: true } behaviour && behaviour.TypeInfo.Has(Hook.MouseUp))
                _engine.Guard(behaviour, Hook.MouseUp, static b => b.OnMouseUp());
    }

    private void SetHovered(Selectable? selectable)
    {
        if (_hovered == selectable) return;
        if (_hovered is not null) _hovered.IsHovered = false;
        _hovered = selectable;
        if (selectable is not null) selectable.IsHovered = true;
    }

    private static Selectable? SelectableAbove(SceneObject start)
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Selectable>() is { Enabled: true } found) return found;
            if (o.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    private static void FindIn(SceneObject node, Canvas canvas, Vector2 canvasPoint, ref UiGraphic? top)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed) return;
        if (node.GetComponent<Canvas>() is { } own && own != canvas) return;
        if (node.GetComponent<UiGraphic>() is { Enabled: true, RaycastTarget: true } graphic && IsHit(graphic, canvasPoint)) top = graphic;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) FindIn(children[i], canvas, canvasPoint, ref top);
    }

    /// <summary>The rectangle first: most elements are not under the pointer, and their canvas groups need not be looked up.</summary>
    private static bool IsHit(UiGraphic graphic, Vector2 canvasPoint)
    {
        if (!graphic.UiRect.GetCanvasRect().Contains(canvasPoint)) return false;
        var groups = CanvasGroup.Resolve(graphic.SceneObject);
        return groups.BlocksRaycasts && groups.Alpha > 0f;
    }

    private void SortCanvases()
    {
        _drawOrder.Clear();
        foreach (var canvas in _canvases)
            if (canvas.Enabled && canvas.SceneObject.ActiveInHierarchy) _drawOrder.Add(canvas);
        // Insertion sort: stable, allocation-free, and the list is short.
        for (int i = 1; i < _drawOrder.Count; i++)
        {
            var item = _drawOrder[i];
            int j = i - 1;
            while (j >= 0 && SortsBefore(item, _drawOrder[j])) { _drawOrder[j + 1] = _drawOrder[j]; j--; }
            _drawOrder[j + 1] = item;
        }
    }

    private static bool SortsBefore(Canvas a, Canvas before) => a.SortOrder < before.SortOrder;
}
