using System.Numerics;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Audio;
using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes.Menu;

/// <summary>
/// The settings panel's toggles: one group each for quality level, speaker mode, shadows, texture level,
/// shader level, fullscreen, render size and vertical sync. Toggle k of a group stands for value k (speaker modes start at 1, mono; render sizes at 1), its object
/// is named after the group and the value ("Quality3", "Sound2"), and switching it on calls the
/// matching setter of the settings component. The toggles start on the first-run choices.
/// </summary>
public static class SettingsPanelContent
{
    public const string QualityGroup = "Quality";
    public const string SoundGroup = "Sound";
    public const string ShadowGroup = "Shadow";
    public const string TextureGroup = "Texture";
    public const string ShaderGroup = "Shader";
    public const string FullscreenGroup = "Fullscreen";
    public const string RenderSizeGroup = "RenderSize";
    public const string VSyncGroup = "VSync";
    public const string NetworkGroup = "NetworkChecks";

    private static readonly string[] ScreenNames = ["Window", "Fullscreen (F11)"];
    private static readonly string[] VSyncNames = ["Off", "On"];

    private const float HeadingHeight = 24f;
    private const float ToggleHeight = 28f;
    private const float RowGap = 6f;
    private const float SectionGap = 8f;
    private const float ColumnGap = 12f;

    private static readonly SpeakerMode[] SpeakerModes =
        [SpeakerMode.Mono, SpeakerMode.Stereo, SpeakerMode.Quad, SpeakerMode.Surround, SpeakerMode.Mode5point1, SpeakerMode.Mode7point1, SpeakerMode.Prologic];

    /// <summary>
    /// Creates the "Settings" object with its component, fills <paramref name="content"/> (the panel's
    /// "Content" area) with the toggles and wires them to it both ways.
    /// </summary>
    public static Settings CreateSettingsObject(SceneObject content)
    {
        var settings = content.Engine.Scenes.Create(Settings.ObjectName).AddComponent<Settings>();
        Build(content, settings);
        return settings;
    }

    /// <summary>Fills <paramref name="content"/> with the five toggle groups and hands <paramref name="settings"/> its toggle lists.</summary>
    public static void Build(SceneObject content, Settings settings)
    {
        var qualityNames = content.Engine.Rendering.Quality.Levels.Select(l => l.Name).ToArray();
        var soundNames = SpeakerModes.Select(SpeakerName).ToArray();
        var textureNames = TextureLevels.All.Select(l => l.Name).ToArray();
        float top = 0f;
        settings.qualityToggles = Section(content, ref top, QualityGroup, "QUALITY", qualityNames, 0, 3, Settings.DefaultQuality, settings.SetQuality);
        settings.soundToggles = Section(content, ref top, SoundGroup, "SPEAKERS", soundNames, Settings.FirstSoundToggleMode, 4,
            Settings.DefaultSound - Settings.FirstSoundToggleMode, settings.SetSound);
        // Small groups share a row, half the width each.
        float row = top;
        settings.shadowToggles = Section(content, ref row, ShadowGroup, "SHADOWS", ShadowChoice.Names, 0, 3, Settings.DefaultShadow, settings.SetShadows, 0f, 0.5f);
        settings.textureToggles = Section(content, ref top, TextureGroup, "TEXTURES", textureNames, 0, 3, Settings.DefaultTexture, settings.setTextRes, 0.5f, 1f);
        settings.shaderToggles = Section(content, ref top, ShaderGroup, "SHADERS", ShaderLevels.Names, 0, 3, Settings.DefaultShader, settings.setShaderType);
        settings.renderSizeToggles = Section(content, ref top, RenderSizeGroup, "BENCHMARK RENDER SIZE", RenderSizeChoice.Names, RenderSizeChoice.First, 3, 0,
            settings.SetRenderSize);
        row = top;
        settings.fullscreenToggles = Section(content, ref row, FullscreenGroup, "SCREEN", ScreenNames, 0, 2, 0, settings.SetFullscreen, 0f, 0.5f);
        settings.vsyncToggles = Section(content, ref top, VSyncGroup, "VSYNC (NEVER WHILE MEASURING)", VSyncNames, 0, 2, 0, settings.SetVSync, 0.5f, 1f);
        settings.networkToggles = Section(content, ref top, NetworkGroup, "NETWORK CHECKS (PINGS, SEE README)", VSyncNames, 0, 2, 1, settings.SetNetworkChecks, 0f, 0.5f);
    }

    /// <summary>The name of the toggle object that stands for <paramref name="value"/> in a group ("Quality3").</summary>
    public static string ToggleName(string group, int value) => $"{group}{value}";

    /// <summary>
    /// A heading and a grid of grouped toggles below it, starting at <paramref name="top"/>, which moves
    /// past them, across the panel or the share of its width from <paramref name="left"/> to <paramref name="right"/>.
    /// </summary>
    private static List<Toggle> Section(SceneObject content, ref float top, string name, string heading, IReadOnlyList<string> captions,
        int firstValue, int columns, int shownIndex, Action<int> setter, float left = 0f, float right = 1f)
    {
        int rows = (captions.Count + columns - 1) / columns;
        float height = HeadingHeight + rows * ToggleHeight + (rows - 1) * RowGap;
        var span = new Anchor(new(left, 1f), new(right, 1f), new(0f, 1f));
        var section = UiKit.Group(content, name, span, new(0f, top), new(0f, height));
        var group = section.AddComponent<ToggleGroup>();
        UiKit.Label(section, "Heading", heading, Anchor.TopStrip, Vector2.Zero, new(0f, HeadingHeight), UiTheme.Small, color: UiTheme.TextDim, bold: true);

        var toggles = new List<Toggle>(captions.Count);
        for (int k = 0; k < captions.Count; k++)
        {
            int value = firstValue + k;
            var toggle = UiKit.Toggle(section, ToggleName(name, value), captions[k], Cell(k % columns, columns),
                new(0f, -HeadingHeight - k / columns * (ToggleHeight + RowGap)), new(-ColumnGap, ToggleHeight), group,
                on => { if (on) setter(value); });
            var caption = toggle.SceneObject.FindChild("Label")!.GetComponent<Label>()!;
            caption.FontSize = UiTheme.Small;
            caption.RaycastTarget = true; // a click on the caption switches it too, not only one on the box
            if (k == shownIndex) toggle.SetIsOnWithoutNotify(true);
            toggles.Add(toggle);
        }
        top -= height + SectionGap;
        return toggles;
    }

    /// <summary>Column <paramref name="column"/> of <paramref name="columns"/> equal ones along the top edge, so the grid follows the panel's width.</summary>
    private static Anchor Cell(int column, int columns) =>
        new(new((float)column / columns, 1f), new((float)(column + 1) / columns, 1f), new(0f, 1f));

    private static string SpeakerName(SpeakerMode mode) => mode switch
    {
        SpeakerMode.Mono => "Mono",
        SpeakerMode.Stereo => "Stereo",
        SpeakerMode.Quad => "Quad",
        SpeakerMode.Surround => "Surround",
        SpeakerMode.Mode5point1 => "5.1",
        SpeakerMode.Mode7point1 => "7.1",
        SpeakerMode.Prologic => "Pro Logic",
        _ => mode.ToString(),
    };
}
