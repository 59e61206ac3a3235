using Merla.Platform.Core;

/// <summary>
/// The fixed graphics preset of a benchmark scene. It applies its quality level and shadows as soon as
/// the scene loads, holds vertical sync off while it lives, and leaves the stored settings alone; the scene's objects read its texture and
/// shader levels when there is no user settings object.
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
        // The meter measures real frames: no waiting for the display while this preset is in the scene.
        Rendering.Display.FramesMeasured = true;
    }

    protected override void OnDestroy() => Rendering.Display.FramesMeasured = false;

    public void SetQuality(int i) => QualityChoice.Apply(Rendering.Quality, i, Log);

    /// <summary>0 hard shadows only, 1 all shadows, 2 none; any other value changes nothing.</summary>
    public void SetShadows(int i) => ShadowChoice.Apply(Rendering.Quality, i);
}
