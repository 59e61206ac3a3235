/*
 * Turns one UI image into raylib draw calls inside a window rectangle. Draw trims the rectangle
 * for a horizontal fill, drops what would be invisible, then picks a helper by sprite name; circle
 * and ring sweep their own radial fills, while other radial images become a swept rectangle. Star
 * and RadialRectangle share one point buffer, which each call overwrites. UiRenderer calls Draw
 * with backface culling off, and the star's clockwise fan depends on that.
 */
using System.Numerics;
using Merla.Platform.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Ui;

/// <summary>Draws the UI kit's sprites by name in a window rectangle; an unknown or missing name is a plain rectangle.</summary>
internal sealed class SpriteDrawer
{
    private const int Segments = 48;

    private static readonly Color Gold = new(255, 200, 60, 255);
    private static readonly Color Silver = new(205, 212, 224, 255);
    private static readonly Color Bronze = new(214, 134, 64, 255);

    /// <summary>
    /// Sized for the star's 12 points, which also holds the 7 a radial fill can need. Old points
    /// stay behind the current ones, so use only the count SpriteGeometry returns.
    /// </summary>
    private readonly Vector2[] _points = new Vector2[SpriteGeometry.StarPoints];

    /// <summary><paramref name="scale"/> is window pixels per canvas unit (for corner radii and line widths).</summary>
    public void Draw(UiImage image, Vector2 min, Vector2 size, Color colour, float scale)
    {
        // Trimmed before the shape is chosen, so a sprite is fitted to the smaller box: 200 px at
        // 0.25 becomes 50 px.
        if (image.FillMethod == FillMethod.Horizontal) size.X *= image.FillAmount;
        // Rounded divides by the shorter side, so empty boxes must stop here.
        if (size.X <= 0f || size.Y <= 0f || colour.A == 0) return;
        // A full radial fill counts as no fill, so the named shape is drawn whole.
        bool radial = image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f;
        if (radial && image.FillAmount <= 0f) return;
        switch (image.Sprite)
        {
            case "rounded" when !radial: Rounded(min, size, colour, scale); break;
            case "circle": Disc(min, size, colour, radial ? image.FillAmount : 1f); break;
            case "ring": Ring(min, size, colour, scale, radial ? image.FillAmount : 1f); break;
            case "star" when !radial: Star(min + size * 0.5f, MathF.Min(size.X, size.Y) * 0.5f, colour); break;
            case "play" when !radial: Play(min, size, colour); break;
            case "pause" when !radial: Pause(min, size, colour); break;
            case "cross" when !radial: Cross(min, size, colour, scale); break;
            // The gradient call takes whole pixels; rounding the size up keeps a 0.4 px strip one
            // pixel tall.
            case "gradient" when !radial: RL.DrawRectangleGradientV((int)min.X, (int)min.Y, (int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y), colour, Shade(colour, 0.45f)); break;
            case "badge-gold" when !radial: Badge(min, size, Multiply(Gold, colour)); break;
            case "badge-silver" when !radial: Badge(min, size, Multiply(Silver, colour)); break;
            case "badge-bronze" when !radial: Badge(min, size, Multiply(Bronze, colour)); break;
            default:
                // Also reached by named shapes with a partial radial fill, such as a star at 0.5.
                if (radial) RadialRectangle(min, size, colour, image.FillAmount);
                else RL.DrawRectangleRec(new Rectangle(min, size), colour);
                break;
        }
    }

    private static void Rounded(Vector2 min, Vector2 size, Color colour, float scale)
    {
        float shortest = MathF.Min(size.X, size.Y);
        // Capped at half the shorter side; raylib wants the radius as a share of that half, so a
        // 100 by 30 box at scale 1 passes 20 / 30.
        float radius = MathF.Min(10f * scale, shortest * 0.5f);
        RL.DrawRectangleRounded(new Rectangle(min, size), radius * 2f / shortest, 8, colour);
    }

    private static void Disc(Vector2 min, Vector2 size, Color colour, float amount)
    {
        Vector2 centre = min + size * 0.5f;
        float radius = MathF.Min(size.X, size.Y) * 0.5f;
        // Raylib's zero angle points right and grows clockwise on screen, so -90 starts at the
        // top; 0.25 ends at the right.
        if (amount >= 1f) RL.DrawCircleV(centre, radius, colour);
        else RL.DrawCircleSector(centre, radius, -90f, -90f + 360f * amount, Segments, colour);
    }

    private static void Ring(Vector2 min, Vector2 size, Color colour, float scale, float amount)
    {
        Vector2 centre = min + size * 0.5f;
        float outer = MathF.Min(size.X, size.Y) * 0.5f;
        // The band is 18% of the radius but at least two canvas units; the outer clamp stops a
        // tiny ring's inner radius going negative.
        float inner = MathF.Max(outer - MathF.Max(outer * 0.18f, 2f * scale), 0f);
        RL.DrawRing(centre, inner, outer, -90f, -90f + 360f * amount, Segments, colour);
    }

    private void Star(Vector2 centre, float radius, Color colour)
    {
        int count = SpriteGeometry.Star(centre, radius, _points);
        RL.DrawTriangleFan(_points, count, colour);
    }

    private static void Play(Vector2 min, Vector2 size, Color colour)
    {
        float side = MathF.Min(size.X, size.Y) * 0.7f;
        Vector2 centre = min + size * 0.5f;
        var top = centre + new Vector2(-side * 0.4f, -side * 0.5f);
        var bottom = centre + new Vector2(-side * 0.4f, side * 0.5f);
        var tip = centre + new Vector2(side * 0.5f, 0f);
        RL.DrawTriangle(top, bottom, tip, colour);
    }

    private static void Pause(Vector2 min, Vector2 size, Color colour)
    {
        float side = MathF.Min(size.X, size.Y) * 0.6f;
        Vector2 centre = min + size * 0.5f;
        float bar = side * 0.32f;
        RL.DrawRectangleRec(new Rectangle(centre.X - side * 0.5f, centre.Y - side * 0.5f, bar, side), colour);
        RL.DrawRectangleRec(new Rectangle(centre.X + side * 0.5f - bar, centre.Y - side * 0.5f, bar, side), colour);
    }

    private static void Cross(Vector2 min, Vector2 size, Color colour, float scale)
    {
        float side = MathF.Min(size.X, size.Y) * 0.6f;
        Vector2 centre = min + size * 0.5f;
        float thick = MathF.Max(side * 0.16f, 2f * scale);
        var a = new Vector2(side * 0.5f, side * 0.5f);
        var b = new Vector2(side * 0.5f, -side * 0.5f);
        RL.DrawLineEx(centre - a, centre + a, thick, colour);
        RL.DrawLineEx(centre - b, centre + b, thick, colour);
    }

    /// <summary>
    /// Painted back to front: at radius 50 the dark disc keeps an 8 px rim around the face, then
    /// come the groove and the star.
    /// </summary>
    private void Badge(Vector2 min, Vector2 size, Color colour)
    {
        Vector2 centre = min + size * 0.5f;
        float radius = MathF.Min(size.X, size.Y) * 0.5f;
        RL.DrawCircleV(centre, radius, Shade(colour, 0.7f));
        RL.DrawCircleV(centre, radius * 0.84f, colour);
        RL.DrawRing(centre, radius * 0.7f, radius * 0.76f, 0f, 360f, Segments, Shade(colour, 0.82f));
        Star(centre, radius * 0.5f, Shade(colour, 1.18f));
    }

    private void RadialRectangle(Vector2 min, Vector2 size, Color colour, float amount)
    {
        int count = SpriteGeometry.RadialFill(min, size, amount, _points);
        // The fan runs clockwise on screen; draw each wedge so its winding does not matter.
        for (int i = 1; i + 1 < count; i++) RL.DrawTriangle(_points[0], _points[i + 1], _points[i], colour);
    }

    /// <summary>
    /// Clamped before the cast because factors above 1 can pass 255: 255 * 1.18 is 300.9. Alpha is
    /// kept.
    /// </summary>
    private static Color Shade(Color c, float factor) => new(
        (byte)Math.Clamp(c.R * factor, 0f, 255f), (byte)Math.Clamp(c.G * factor, 0f, 255f), (byte)Math.Clamp(c.B * factor, 0f, 255f), c.A);

    /// <summary>
    /// White leaves the other colour unchanged; the products are computed as int, so they cannot
    /// overflow a byte before the division.
    /// </summary>
    private static Color Multiply(Color a, Color b) => new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
