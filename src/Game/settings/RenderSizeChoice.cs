using Merla.Platform.Rendering;

/// <summary>
/// The render sizes the settings panel offers the benchmark: the default 1280x720, a larger fixed one,
/// or the window's own. Choice k is stored as k; a key never written (0) is the default, and 1 and 2
/// keep the meaning earlier versions stored them with.
/// </summary>
public static class RenderSizeChoice
{
    public const int First = 1;
    public const int WindowSize = 3;

    /// <summary>The choices' captions, for values <see cref="First"/> onward.</summary>
    public static readonly IReadOnlyList<string> Names = ["1280x720", "1920x1080", "Window size"];

    /// <summary>The fixed sizes on offer, in the order of their choices.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> FixedSizes = [DisplaySettings.DefaultRenderSize, (1920, 1080)];

    /// <summary>The fixed size of choice <paramref name="i"/>; null for the window's size. A value with no choice is the default.</summary>
    public static (int Width, int Height)? Size(int i) => i switch
    {
        2 => FixedSizes[1],
        WindowSize => null,
        _ => DisplaySettings.DefaultRenderSize,
    };

    /// <summary>The value as stored and shown: a value with no choice of its own stands for the default.</summary>
    public static int Normalise(int i) => i is >= First and <= WindowSize ? i : First;
}
