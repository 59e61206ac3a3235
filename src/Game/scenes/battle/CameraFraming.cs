using System.Numerics;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes.Battle;

/// <summary>
/// Places a hand-played level's camera so that what the player must watch (where the enemies come in,
/// and the base) lies on screen clear of the HUD: keeping the camera's angle, it comes as close as it
/// can with all of them inside the clear part of the window.
/// </summary>
public static class CameraFraming
{
    private const float Step = 1f;
    private const float FarthestDistance = 400f;

    /// <summary>
    /// Moves <paramref name="camera"/> as close as it can be with every point inside <paramref name="clear"/>
    /// (window pixels from the bottom-left), looking at the middle of the points' extent or a little
    /// nearer or farther along the ground, whichever leaves the widest margin; false when nothing fits.
    /// </summary>
    public static bool Fit(Camera camera, IReadOnlyList<Vector3> points, Rect clear)
    {
        if (points.Count == 0) return true;
        var low = points[0];
        var high = points[0];
        foreach (var point in points)
        {
            low = Vector3.Min(low, point);
            high = Vector3.Max(high, point);
        }
        var centre = (low + high) * 0.5f;
        var back = -camera.Transform.Forward;
        float reach = MathF.Max(high.Z - low.Z, 1f) * 0.5f;
        for (float distance = Step; distance <= FarthestDistance; distance += Step)
        {
            Vector3? best = null;
            float widest = float.NegativeInfinity;
            for (float shift = -reach; shift <= reach; shift += Step)
            {
                var position = centre + new Vector3(0f, 0f, shift) + back * distance;
                camera.Transform.Position = position;
                float margin = Margin(camera, points, clear);
                if (margin >= 0f && margin > widest) (best, widest) = (position, margin);
            }
            if (best is not { } found) continue;
            camera.Transform.Position = found;
            return true;
        }
        return false;
    }

    /// <summary>The smallest distance in pixels from a point to the edge of <paramref name="clear"/>; negative when one lies outside or behind the camera.</summary>
    private static float Margin(Camera camera, IReadOnlyList<Vector3> points, Rect clear)
    {
        float margin = float.PositiveInfinity;
        foreach (var point in points)
        {
            var screen = camera.WorldToScreenPoint(point);
            if (screen.Z <= camera.NearClip) return -1f;
            margin = MathF.Min(margin, MathF.Min(MathF.Min(screen.X - clear.X, clear.X + clear.Width - screen.X),
                MathF.Min(screen.Y - clear.Y, clear.Y + clear.Height - screen.Y)));
        }
        return margin;
    }

    /// <summary>True when every point is in front of the camera and inside <paramref name="clear"/>.</summary>
    public static bool AllInside(Camera camera, IReadOnlyList<Vector3> points, Rect clear)
    {
        foreach (var point in points)
        {
            var screen = camera.WorldToScreenPoint(point);
            if (screen.Z <= camera.NearClip || !clear.Contains(new Vector2(screen.X, screen.Y))) return false;
        }
        return true;
    }
}
