using Merla.Platform.Core;

/// <summary>The fixed graphics of one benchmark test: the four levels its "SettingsAuto" object holds.</summary>
public sealed record TestPreset(int TextureLevel, int ShaderLevel, int QualityLevel, int ShadowLevel)
{
    /// <summary>
    /// Creates the scene's "SettingsAuto" object. Call it while the scene is being built: the preset
    /// applies its quality level and shadows at its awake hook.
    /// </summary>
    public SettingsAutoTest CreateObject(Engine engine) =>
        engine.Scenes.Create(SettingsAutoTest.ObjectName).AddComponent(new SettingsAutoTest
        {
            textureLevel = TextureLevel,
            shaderLevel = ShaderLevel,
            qualityLevel = QualityLevel,
            shadowLevel = ShadowLevel,
        });
}
