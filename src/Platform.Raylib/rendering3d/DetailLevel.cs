namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// Picks how finely a round shape is drawn from its size on screen: the coarsest of the levels of
/// <see cref="MeshKey.AtDetail"/> whose edges around the shape stay within the quality level's
/// longest edge in pixels. A lower edge length switches to coarser levels later (at smaller sizes).
/// </summary>
public static class DetailLevel
{
    /// <summary>Levels of detail of every round shape: as asked, half and a quarter of its segments.</summary>
    public const int Count = 3;

    public static int Choose(MeshKey mesh, float diameterPixels, float longestEdgePixels)
    {
        if (!mesh.IsRound || !(longestEdgePixels > 0f)) return 0;
        for (int level = Count - 1; level > 0; level--)
            if (MathF.PI * diameterPixels / mesh.AtDetail(level).Segments <= longestEdgePixels) return level;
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
