/// <summary>
/// The texture levels every rendered object carries, coarsest first; the stored "Texture" value indexes
/// this list. Each level doubles the edge of the one before, four times the texels to sample and keep.
/// </summary>
public static class TextureLevels
{
    public static IReadOnlyList<TextureLevel> All { get; } =
    [
        new("Low", 256),
        new("Medium", 512),
        new("High", 1024),
    ];

    public static int Highest => All.Count - 1;
}
