using Merla.Platform.Rendering;

/// <summary>
/// The stored shadow choice and what the renderer makes of it. The numbers are this game's own
/// (2 means off), not the renderer's shadow modes.
/// </summary>
public static class ShadowChoice
{
    public const int HardOnly = 0;
    public const int All = 1;
    public const int None = 2;

    /// <summary>How many choices there are (0 to <see cref="Count"/> − 1).</summary>
    public const int Count = 3;

    /// <summary>The choices' names on the settings panel, by value.</summary>
    public static IReadOnlyList<string> Names { get; } = ["Hard only", "All", "Off"];

    /// <summary>Puts the choice into force; any other value leaves the shadows as they are and gives false.</summary>
    public static bool Apply(QualitySettings quality, int choice)
    {
        ShadowQuality? mode = choice switch
        {
            HardOnly => ShadowQuality.HardOnly,
            All => ShadowQuality.All,
            None => ShadowQuality.Disable,
            _ => null,
        };
        if (mode is not { } known) return false;
        quality.Shadows = known;
        return true;
    }
}
