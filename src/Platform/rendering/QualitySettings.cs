namespace Merla.Platform.Rendering;

/// <summary>The project's quality levels, the current one and the shadow mode in force.</summary>
public sealed class QualitySettings
{
    /// <summary>The project's levels, lowest first.</summary>
    public static IReadOnlyList<QualityLevel> ProjectLevels { get; } =
    [
        new("Very Low", 0.5f, 0, 256, ShadowQuality.Disable, 15f, 0.25f, 150f, 2, ShadowSoftness: 0.5f, DetailEdgePixels: 16f),
        new("Low", 0.75f, 0, 512, ShadowQuality.Disable, 20f, 0.4f, 250f, 1, ShadowSoftness: 0.75f, DetailEdgePixels: 12f),
        new("Medium", 1f, 0, 1024, ShadowQuality.HardOnly, 40f, 0.6f, 400f, 0, ShadowSoftness: 1f, DetailEdgePixels: 8f),
        new("High", 1f, 2, 2048, ShadowQuality.All, 70f, 0.8f, 600f, 0, ShadowSoftness: 1.5f, DetailEdgePixels: 6f),
        new("Very High", 1f, 4, 4096, ShadowQuality.All, 120f, 1f, 800f, 0, ShadowSoftness: 2f, DetailEdgePixels: 5f),
        new("Ultra", 1f, 8, 4096, ShadowQuality.All, 150f, 1f, 1000f, 0, ShadowSoftness: 2.5f, DetailEdgePixels: 4f),
    ];

    private readonly IReadOnlyList<QualityLevel> _levels;

    public QualitySettings(IReadOnlyList<QualityLevel>? levels = null)
    {
        _levels = levels ?? ProjectLevels;
        if (_levels.Count == 0) throw new ArgumentException("At least one quality level is needed.", nameof(levels));
        ApplyLevel(_levels.Count - 1, applyExpensiveChanges: true);
    }

    public IReadOnlyList<QualityLevel> Levels => _levels;

    public IEnumerable<string> Names => _levels.Select(l => l.Name);

    public int CurrentIndex { get; private set; }

    public QualityLevel Current => _levels[CurrentIndex];

    public ShadowQuality Shadows { get; set; }

    /// <summary>Samples per pixel in force; follows the level only when expensive changes were applied.</summary>
    public int AntiAliasing { get; private set; }

    /// <summary>Goes up with every change so the backend knows when to rebuild shadow maps or targets.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Switches to the level at once, with its shadow mode. Without <paramref name="applyExpensiveChanges"/>
    /// the anti-aliasing stays as it was (changing it means rebuilding the window's buffers).
    /// </summary>
    public void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        if (index < 0 || index >= _levels.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Quality level {index} does not exist; there are {_levels.Count}.");
        ApplyLevel(index, applyExpensiveChanges);
    }

    private void ApplyLevel(int index, bool applyExpensiveChanges)
    {
        CurrentIndex = index;
        Shadows = _levels[index].Shadows;
        if (applyExpensiveChanges) AntiAliasing = _levels[index].AntiAliasing;
        Version++;
    }
}
