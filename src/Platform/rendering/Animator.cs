using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Platform.Rendering;

/// <summary>
/// Boolean parameters driving a slide of the object's UI rectangle: while the slide parameter is true
/// the rectangle moves toward <see cref="OpenPosition"/>, otherwise toward <see cref="ClosedPosition"/>,
/// taking <see cref="Duration"/> seconds of game time for the whole way.
/// </summary>
public sealed class Animator : Component
{
    public const string DefaultSlideParameter = "open";

    private readonly Dictionary<string, bool> _bools = [];

    public bool Enabled { get; set; } = true;

    public string SlideParameter { get; set; } = DefaultSlideParameter;

    public Vector2 ClosedPosition { get; set; }

    public Vector2 OpenPosition { get; set; }

    public float Duration { get; set; } = 0.5f;

    /// <summary>0 closed, 1 open.</summary>
    public float Progress { get; private set; }

    public bool IsInTransition => Progress != Target;

    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>A parameter never set reads false.</summary>
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    private float Target => GetBool(SlideParameter) ? 1f : 0f;

    internal override void OnAttached() => Engine.Rendering.Add(this);

    internal override void OnDetached() => Engine.Rendering.Remove(this);

    internal void Advance(float deltaTime)
    {
        if (!Enabled || !SceneObject.ActiveInHierarchy) return;
        Progress = Duration > 0f ? Maths.MathX.MoveTowards(Progress, Target, deltaTime / Duration) : Target;
        if (GetComponent<UiRect>() is { } rect)
            rect.AnchoredPosition = Vector2.Lerp(ClosedPosition, OpenPosition, Ease(Progress));
    }

    private static float Ease(float t) => t * t * (3f - 2f * t);
}
