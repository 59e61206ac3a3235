using Merla.Game.Scenes.Menu;
using Merla.Platform.Rendering;

namespace Merla.Bench;

/// <summary>One pass of the quality benchmark: the settings panel's choices to click before entering the level.</summary>
internal sealed record QualityRun(string Label, int Quality, int Shadow, int Texture, int Shader)
{
    public static QualityRun Lowest { get; } = new("lowest", 0, ShadowChoice.None, 0, ShaderLevels.Diffuse);

    public static QualityRun Highest { get; } =
        new("highest", QualitySettings.ProjectLevels.Count - 1, ShadowChoice.All, TextureLevels.Highest, ShaderLevels.StandardNormalMapped);

    /// <summary>The toggles of the settings panel that make these choices.</summary>
    public IEnumerable<string> ToggleNames =>
    [
        SettingsPanelContent.ToggleName(SettingsPanelContent.QualityGroup, Quality),
        SettingsPanelContent.ToggleName(SettingsPanelContent.ShadowGroup, Shadow),
        SettingsPanelContent.ToggleName(SettingsPanelContent.TextureGroup, Texture),
        SettingsPanelContent.ToggleName(SettingsPanelContent.ShaderGroup, Shader),
    ];

    public string Describe() =>
        $"{QualitySettings.ProjectLevels[Quality].Name}, shadows {ShadowChoice.Names[Shadow]}, {TextureLevels.All[Texture].Name} textures, {ShaderLevels.Names[Shader]}";
}
