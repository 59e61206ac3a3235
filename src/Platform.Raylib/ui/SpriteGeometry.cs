using System.Numerics;

namespace Merla.Platform.Raylib.Ui;

/// <summary>
/// Outlines of the sprites drawn in code, in window pixels (y down). Points are written into a
/// caller's span, so drawing allocates nothing.
/// </summary>
public static class SpriteGeometry
{
    /// <summary>Points a radial fill can need: the centre, the start, four corners and the end.</summary>
    public const int RadialFillPoints = 7;

    public const int StarPoints = 12;

    /// <summary>
    /// A triangle fan (centre first) covering the part of the rectangle swept clockwise from
    /// twelve o'clock through <paramref name="amount"/> of a full turn. Returns the points written;
    /// 0 when nothing is shown.
    /// </summary>
    public static int RadialFill(Vector2 min, Vector2 size, float amount, Span<Vector2> points)
    {
        if (!(amount > 0f) || size.X <= 0f || size.Y <= 0f) return 0;
        amount = MathF.Min(amount, 1f);
        Vector2 centre = min + size * 0.5f;
        int n = 0;
        points[n++] = centre;
        points[n++] = OnEdge(centre, size, 0f);
        float sweep = amount * 360f;
        // Corners sit at these angles clockwise from the top (for a square; scaled for other shapes).
        for (int corner = 0; corner < 4; corner++)
        {
            float angle = CornerAngle(size, corner);
            if (angle >= sweep) break;
            points[n++] = centre + CornerOffset(size, corner);
        }
        points[n++] = OnEdge(centre, size, sweep);
        return n;
    }

    /// <summary>A five-pointed star: centre, then ten alternating tips and notches clockwise from the top, then the first tip again.</summary>
    public static int Star(Vector2 centre, float outerRadius, Span<Vector2> points)
    {
        float inner = outerRadius * 0.45f;
        points[0] = centre;
        for (int i = 0; i <= 10; i++)
        {
            float radius = i % 2 == 0 ? outerRadius : inner;
            float angle = i % 10 * MathF.PI / 5f;
            points[i + 1] = centre + new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * radius;
        }
        return StarPoints;
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> clockwise from the top leaves the rectangle.</summary>
    public static Vector2 OnEdge(Vector2 centre, Vector2 size, float degrees)
    {
        float radians = degrees * MathF.PI / 180f;
        var direction = new Vector2(MathF.Sin(radians), -MathF.Cos(radians));
        Vector2 half = size * 0.5f;
        float tx = MathF.Abs(direction.X) > 1e-6f ? half.X / MathF.Abs(direction.X) : float.PositiveInfinity;
        float ty = MathF.Abs(direction.Y) > 1e-6f ? half.Y / MathF.Abs(direction.Y) : float.PositiveInfinity;
        return centre + direction * MathF.Min(tx, ty);
    }

    // Corners clockwise from the top: top-right, bottom-right, bottom-left, top-left.
    private static Vector2 CornerOffset(Vector2 size, int corner)
    {
        Vector2 half = size * 0.5f;
        return corner switch
        {
            0 => new(half.X, -half.Y),
            1 => new(half.X, half.Y),
            2 => new(-half.X, half.Y),
            _ => new(-half.X, -half.Y),
        };
    }

    private static float CornerAngle(Vector2 size, int corner)
    {
        Vector2 offset = CornerOffset(size, corner);
        float degrees = MathF.Atan2(offset.X, -offset.Y) * 180f / MathF.PI;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
