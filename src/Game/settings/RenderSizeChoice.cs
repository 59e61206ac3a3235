/// <summary>The render sizes the settings panel offers: the window's own, or a fixed one so results compare across screens.</summary>
public static class RenderSizeChoice
{
    public static readonly IReadOnlyList<string> Names = ["Window size", "1280x720", "1920x1080"];

    /// <summary>The fixed size of choice <paramref name="i"/>; null for the window's size and for a value with no choice.</summary>
    public static (int Width, int Height)? Size(int i) => i switch
    {
        1 => (1280, 720),
        2 => (1920, 1080),
        _ => null,
    };
}
