using Merla.Platform.Core;
using Merla.Platform.Rendering;

/// <summary>
/// The fixed graphics preset of a benchmark scene, on the object "SettingsAuto": applies its quality
/// level and shadows as the scene loads, and never touches the stored settings.
/// </summary>
public sealed class SettingsAutoTest : Behaviour
{
    public const string ObjectName = "SettingsAuto";

    public int textureLevel;
    public int shaderLevel;
    public int qualityLevel;
    public int shadowLevel;

    protected override void Awake()
    {
        SetQuality(qualityLevel);
        SetShadows(shadowLevel);
    }

    public void SetQuality(int i) => Rendering.Quality.SetQualityLevel(i, applyExpensiveChanges: true);

    /// <summary>0 hard shadows only, 1 all shadows, 2 none; other values change nothing.</summary>
    public void SetShadows(int i)
    {
        ShadowQuality? shadows = i switch
        {
            0 => ShadowQuality.HardOnly,
            1 => ShadowQuality.All,
            2 => ShadowQuality.Disable,
            _ => null,
        };
        if (shadows is { } chosen) Rendering.Quality.Shadows = chosen;
    }
}
