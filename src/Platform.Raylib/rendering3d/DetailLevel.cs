namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// Picks how finely a round shape is drawn from its size on screen: the coarsest of the levels of
/// <see cref="MeshKey.AtDetail"/> whose edges around the shape stay within the quality level's
/// longest edge in pixels. A lower edge length switches to coarser levels later (at smaller sizes).
/// A shape under <see cref="SmallShapePixels"/> across may show edges <see cref="SmallShapeEdgeScale"/>
/// times as long: its whole outline spans few pixels, and each of its triangles covers so few that
/// the renderer shades most of their pixels twice or more, where they meet (with multisampling a
/// pixel is shaded for every triangle that touches it). Measured in the heaviest test: a tenth of
/// the frame for 0.2 % of the 3D view's picture (bench/README.md).
/// </summary>
public static class DetailLevel
{
    /// <summary>Levels of detail of every round shape: as asked, half and a quarter of its segments.</summary>
    public const int Count = 3;

    /// <summary>Shapes narrower than this on screen count as small.</summary>
    public const float SmallShapePixels = 48f;

    /// <summary>How much longer a small shape's edges may be than the quality level's longest edge.</summary>
    public const float SmallShapeEdgeScale = 3f;

    public static int Choose(MeshKey mesh, float diameterPixels, float longestEdgePixels)
    {
        if (!mesh.IsRound || !(longestEdgePixels > 0f)) return 0;
        float longest = diameterPixels < SmallShapePixels ? longestEdgePixels * SmallShapeEdgeScale : longestEdgePixels;
        for (int level = Count - 1; level > 0; level--)
            if (MathF.PI * diameterPixels / mesh.AtDetail(level).Segments <= longest) return level;
        return 0;
    }

    /// <summary>
    /// Height in pixels of a length seen face-on at a distance, through a perspective view with this
    /// vertical field of view (degrees) drawn this many pixels high. Up close (within the length
    /// itself) it counts as filling the view.
    /// </summary>
    public static float ScreenSize(float length, float distance, float fieldOfView, int viewHeight)
    {
        if (distance <= length) return viewHeight;
        float viewSpan = 2f * distance * MathF.Tan(fieldOfView * MathF.PI / 360f);
        return length / viewSpan * viewHeight;
    }
}
