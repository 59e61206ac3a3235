using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Maths;
using Merla.Platform.Ui;

namespace Merla.Platform.Rendering;

/// <summary>A perspective view from its object along the object's forward axis. Screen points are pixels from the bottom-left.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;

    public bool Enabled { get; set; } = true;

    /// <summary>Vertical field of view in degrees, between 1 and 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = value is >= 1f and <= 179f ? value : throw new ArgumentOutOfRangeException(nameof(value), "Field of view must be between 1 and 179 degrees.");
    }

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The part of the window the view is drawn into, in pixels from the bottom-left (<see cref="RenderWorld.ViewRect"/>).</summary>
    public Rect Viewport => Engine.Rendering.ViewRect;

    public float Aspect => AspectOf(Viewport);

    /// <summary>Pixels from the bottom-left in X and Y; Z is the distance in front of the camera along its forward axis (negative behind it, where X and Y mean nothing).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var viewport = Viewport;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float depth = local.Z;
        float ndcX = local.X / (depth * tanHalf * AspectOf(viewport));
        float ndcY = local.Y / (depth * tanHalf);
        return new(viewport.X + (ndcX + 1f) * 0.5f * viewport.Width, viewport.Y + (ndcY + 1f) * 0.5f * viewport.Height, depth);
    }

    /// <summary>A ray from the near plane through the screen point, its direction a unit vector.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var viewport = Viewport;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float ndcX = viewport.Width > 0f ? (screen.X - viewport.X) / viewport.Width * 2f - 1f : 0f;
        float ndcY = viewport.Height > 0f ? (screen.Y - viewport.Y) / viewport.Height * 2f - 1f : 0f;
        var local = new Vector3(ndcX * tanHalf * AspectOf(viewport), ndcY * tanHalf, 1f);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * NearClip, rotation);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(local, rotation)));
    }

    internal override void OnAttached() => Engine.Rendering.Add(this);

    internal override void OnDetached() => Engine.Rendering.Remove(this);

    private static float AspectOf(Rect viewport) => viewport.Height > 0f ? viewport.Width / viewport.Height : 1f;
}
