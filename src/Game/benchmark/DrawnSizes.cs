namespace Merla.Game.Benchmark;

/// <summary>
/// The window's size and the 3D view's size of every sampled frame, kept as the list of sizes in the
/// order they were drawn; a list of one is a test that was never resized. Allocates only on a change.
/// </summary>
public sealed class DrawnSizes
{
    private readonly List<(int Width, int Height)> _windows = [];
    private readonly List<(int Width, int Height)> _views = [];

    public bool Resized => _windows.Count > 1 || _views.Count > 1;

    public void Note(int windowWidth, int windowHeight, int viewWidth, int viewHeight)
    {
        if (windowWidth <= 0) return; // nothing drawn yet (or headless)
        Add(_windows, (windowWidth, windowHeight));
        Add(_views, (viewWidth, viewHeight));
    }

    /// <summary>"1280x720", "1024x768", ... when the window changed size; null when it kept one.</summary>
    public IReadOnlyList<string>? WindowSizes => Listed(_windows);

    public IReadOnlyList<string>? ViewSizes => Listed(_views);

    private static void Add(List<(int Width, int Height)> sizes, (int, int) size)
    {
        if (sizes.Count == 0 || sizes[^1] != size) sizes.Add(size);
    }

    private static IReadOnlyList<string>? Listed(List<(int Width, int Height)> sizes) =>
        sizes.Count > 1 ? sizes.Select(s => BenchmarkSession.Size(s.Width, s.Height)).ToArray() : null;
}
