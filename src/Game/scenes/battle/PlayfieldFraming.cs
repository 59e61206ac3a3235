using System.Numerics;
using Bulwark;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes.Battle;

/// <summary>
/// Frames a battle's camera to the playfield at the aspect the view is drawn at, and again whenever
/// that changes. The designs are made at 16:9, and at any other aspect the view stays inside the
/// design's: a narrower one keeps the design's height of view (and sees less of the sides), a wider one
/// keeps its width (and sees less depth), so neither shows past the field's edges. The benchmark's
/// camera stays where its design puts it. In hand play the camera then backs off until the route
/// entries and the base show clear of the HUD (<see cref="CameraFraming"/>), and last comes closer and
/// moves over until its view of the ground lies inside the world, and the pan limits keep it there;
/// a pan the player made is kept as far as the new limits allow.
/// </summary>
public sealed class PlayfieldFraming : Behaviour
{
    /// <summary>The aspect the designs are made at.</summary>
    public const float DesignAspect = 16f / 9f;

    private const float Step = 0.5f;
    private const int MostSteps = 400;

    public Camera? camera;
    /// <summary>The ground, x and z in world units (as a rectangle's x and y).</summary>
    public Rect world;
    public float designFieldOfView = 50f;
    /// <summary>Hand play (no controller: the benchmark): what must show clear of the HUD, and the controller whose pan limits follow the camera.</summary>
    public List<Vector3> points = [];
    public GameManager? gameManager;
    /// <summary>The design's pan limits around its camera position: x from, x to, z from, z to.</summary>
    public Vector4 panAround;

    private float _aspect;
    private bool _hasFramed;
    private Vector3 _framed;

    protected override void Update()
    {
        if (camera is null) return;
        float aspect = camera.Aspect;
        if (aspect == _aspect) return;
        _aspect = aspect;
        Frame(camera, aspect);
    }

    /// <summary>The vertical field of view at <paramref name="aspect"/>: the design's, or less where the design's width of view at 16:9 would be exceeded.</summary>
    public static float FieldOfViewFor(float designFieldOfView, float aspect)
    {
        float tanHalf = MathF.Tan(designFieldOfView * 0.5f * MathF.PI / 180f) * MathF.Min(1f, DesignAspect / aspect);
        return Math.Clamp(2f * MathF.Atan(tanHalf) * 180f / MathF.PI, 1f, 179f);
    }

    /// <summary>Where the view's corners meet the ground (y = 0), as the smallest x/z rectangle holding them; null when a corner looks above the horizon.</summary>
    public static Rect? Footprint(Camera camera)
    {
        var view = camera.Viewport;
        var low = new Vector2(float.PositiveInfinity);
        var high = new Vector2(float.NegativeInfinity);
        foreach (var corner in (ReadOnlySpan<Vector2>)[view.Min, new(view.Max.X, view.Y), new(view.X, view.Max.Y), view.Max])
        {
            var ray = camera.ScreenPointToRay(corner);
            if (ray.Direction.Y >= -1e-4f) return null;
            float along = -ray.Origin.Y / ray.Direction.Y;
            var ground = new Vector2(ray.Origin.X + ray.Direction.X * along, ray.Origin.Z + ray.Direction.Z * along);
            low = Vector2.Min(low, ground);
            high = Vector2.Max(high, ground);
        }
        return new Rect(low.X, low.Y, high.X - low.X, high.Y - low.Y);
    }

    /// <summary>Brings the camera closer along its view until its footprint fits <paramref name="world"/>, then moves it over until it lies inside; false when it cannot.</summary>
    public static bool KeepInside(Camera camera, Rect world)
    {
        var forward = camera.Transform.Forward;
        for (int i = 0; i < MostSteps; i++)
        {
            if (Footprint(camera) is { } print && print.Width <= world.Width && print.Height <= world.Height)
            {
                camera.Transform.Position += new Vector3(Over(print.X, print.Width, world.X, world.Width), 0f, Over(print.Y, print.Height, world.Y, world.Height));
                return true;
            }
            camera.Transform.Position += forward * Step;
        }
        return false;
    }

    // How far a span must move to lie inside another it fits in.
    private static float Over(float start, float length, float inStart, float inLength) =>
        start < inStart ? inStart - start : start + length > inStart + inLength ? inStart + inLength - start - length : 0f;

    private void Frame(Camera view, float aspect)
    {
        var panned = _hasFramed ? view.Transform.Position - _framed : Vector3.Zero;
        view.Transform.Position -= panned;
        view.FieldOfView = FieldOfViewFor(designFieldOfView, aspect);
        var start = view.Transform.Position;
        if (gameManager is null) return;
        if (points.Count > 0 && !CameraFraming.Fit(view, points, ClearOfHud())) view.Transform.Position = start;
        KeepInside(view, world);
        _framed = view.Transform.Position;
        _hasFramed = true;
        LimitPan(view, gameManager, panned);
    }

    // The design's limits around the framed place, narrowed so that no pan shows the world's edge.
    private void LimitPan(Camera view, GameManager manager, Vector3 panned)
    {
        var print = Footprint(view) ?? new Rect(_framed.X, _framed.Z, 0f, 0f);
        manager.X_Min = _framed.X + MathF.Max(panAround.X, world.X - print.X);
        manager.X_Max = MathF.Max(manager.X_Min, _framed.X + MathF.Min(panAround.Y, world.X + world.Width - print.X - print.Width));
        manager.Z_Min = _framed.Z + MathF.Max(panAround.Z, world.Y - print.Y);
        manager.Z_Max = MathF.Max(manager.Z_Min, _framed.Z + MathF.Min(panAround.W, world.Y + world.Height - print.Y - print.Height));
        var at = _framed + panned;
        view.Transform.Position = at with { X = Math.Clamp(at.X, manager.X_Min, manager.X_Max), Z = Math.Clamp(at.Z, manager.Z_Min, manager.Z_Max) };
    }

    /// <summary>The window between the status strip and the build bar, less a margin, in pixels from the bottom-left.</summary>
    private Rect ClearOfHud()
    {
        var screen = Rendering.ScreenSize;
        float top = Scenes.Find("StatusStrip")?.GetComponent<UiRect>()?.GetScreenRect().Y ?? screen.Y;
        var bar = Scenes.Find("BuildBar")?.GetComponent<UiRect>()?.GetScreenRect();
        float bottom = bar is { } b ? b.Y + b.Height : 0f;
        float margin = 0.03f * screen.Y;
        return new Rect(margin, bottom + margin, screen.X - 2f * margin, top - bottom - 2f * margin);
    }
}
