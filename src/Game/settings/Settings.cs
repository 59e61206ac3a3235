using Merla.Platform.Audio;
using Merla.Platform.Core;
using Merla.Platform.Storage;
using Merla.Platform.Ui;

/// <summary>
/// The user's graphics and sound choices: written as defaults on the first start, otherwise read back
/// and applied, with the settings panel's toggles switched to match. Each setter applies its value and
/// stores it at once. The object then lives on into the hand-played levels, whose objects read the
/// texture and shader levels from it.
/// </summary>
public sealed class Settings : Behaviour
{
    public const string ObjectName = "Settings";

    public const string HasPlayedKey = "HasPlayed";
    public const string QualityKey = "Quality";
    public const string SoundKey = "Sound";
    public const string ShadowKey = "Shadow";
    public const string TextureKey = "Texture";
    public const string ShaderKey = "Shader";
    public const string FullscreenKey = "Fullscreen";
    public const string RenderSizeKey = "RenderSize";
    public const string VSyncKey = "VSync";
    public const string NetworkChecksKey = "NetworkChecks";

    // First-run choices: the cheapest look, so a first start runs on any machine.
    public const int DefaultQuality = 1;
    public const int DefaultSound = (int)SpeakerMode.Mono;
    public const int DefaultShadow = ShadowChoice.None;
    public const int DefaultTexture = 0;
    public const int DefaultShader = 2;

    /// <summary>The sound toggles start at this speaker mode: toggle k stands for mode k + 1.</summary>
    public const int FirstSoundToggleMode = (int)SpeakerMode.Mono;

    private static readonly (string Key, int Value)[] FirstRunDefaults =
    [
        (QualityKey, DefaultQuality), (SoundKey, DefaultSound), (ShadowKey, DefaultShadow), (TextureKey, DefaultTexture), (ShaderKey, DefaultShader),
    ];

    private static readonly string[] ChoiceKeys = [.. FirstRunDefaults.Select(choice => choice.Key)];

    public int textureLevel;
    public int shaderLevel;
    public List<Toggle> qualityToggles = [];
    public List<Toggle> soundToggles = [];
    public List<Toggle> shadowToggles = [];
    public List<Toggle> textureToggles = [];
    public List<Toggle> shaderToggles = [];
    public List<Toggle> fullscreenToggles = [];
    public List<Toggle> renderSizeToggles = [];
    public List<Toggle> vsyncToggles = [];
    public List<Toggle> networkToggles = [];
    private AudioConfiguration config = AudioConfiguration.Default;

    private StoredSettings Store => Engine.Settings;

    protected override void Start()
    {
        config = Audio.GetConfiguration();
        if (Store.GetInt(HasPlayedKey) != 0) ApplyStored();
        else ApplyFirstRunDefaults();
        ShowDisplayChoices();
        Rendering.Display.FullscreenToggled += ShowFullscreen;
        Scenes.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroy() => Rendering.Display.FullscreenToggled -= ShowFullscreen;

    // F11 switched it: the panel follows (DisplayChoices has stored it).
    private void ShowFullscreen(bool on) => SwitchOn(fullscreenToggles, on ? 1 : 0, FullscreenKey);

    /// <summary>Switches the renderer to quality level <paramref name="i"/> at once and stores it.</summary>
    public void SetQuality(int i)
    {
        int applied = QualityChoice.Apply(Rendering.Quality, i, Log);
        // A level brings its own shadow mode; the user's shadow choice stays in force over it.
        if (Store.HasKey(ShadowKey)) ShadowChoice.Apply(Rendering.Quality, Store.GetInt(ShadowKey));
        Store.SetInt(QualityKey, applied);
    }

    /// <summary>Restarts the audio output with speaker mode <paramref name="i"/> and stores it; a mode the output refuses changes nothing but is stored.</summary>
    public void SetSound(int i)
    {
        config = config with { SpeakerMode = (SpeakerMode)i };
        Audio.Reset(config);
        Store.SetInt(SoundKey, i);
    }

    /// <summary>2 turns shadows off, 1 draws all shadows, 0 hard shadows only; any other value changes nothing. Stored in every case.</summary>
    public void SetShadows(int i)
    {
        ShadowChoice.Apply(Rendering.Quality, i);
        Store.SetInt(ShadowKey, i);
    }

    /// <summary>The texture level for objects that start from now on.</summary>
    public void setTextRes(int i)
    {
        textureLevel = i;
        Store.SetInt(TextureKey, i);
    }

    /// <summary>The shader level (0 to 4) for objects that start from now on.</summary>
    public void setShaderType(int i)
    {
        shaderLevel = i;
        Store.SetInt(ShaderKey, i);
    }

    /// <summary>1 shows the window fullscreen, 0 as a window; stored.</summary>
    public void SetFullscreen(int i)
    {
        Rendering.Display.Fullscreen = i != 0;
        Store.SetInt(FullscreenKey, i != 0 ? 1 : 0);
    }

    /// <summary>The benchmark draws its 3D view at 1280x720 for 1 (and any value with no choice), 1920x1080 for 2, the window's size for 3; stored.</summary>
    public void SetRenderSize(int i)
    {
        Rendering.Display.FixedRenderSize = RenderSizeChoice.Size(i);
        Store.SetInt(RenderSizeKey, RenderSizeChoice.Normalise(i));
    }

    /// <summary>1 waits for the display's refresh outside the benchmark's tests, 0 never; stored.</summary>
    public void SetVSync(int i)
    {
        Rendering.Display.VSync = i != 0;
        Store.SetInt(VSyncKey, i != 0 ? 1 : 0);
    }

    /// <summary>1 lets the connection check and the ping meter ping their addresses, 0 stops both; stored.</summary>
    public void SetNetworkChecks(int i) => Store.SetInt(NetworkChecksKey, i != 0 ? 1 : 0);

    /// <summary>Whether the pings may go out: on unless the player switched them off (a key never written reads 0, so "never written" is asked apart).</summary>
    public static bool NetworkChecksOn(StoredSettings store) => !store.HasKey(NetworkChecksKey) || store.GetInt(NetworkChecksKey) != 0;

    // The display choices were applied as the engine started (see DisplayChoices) and may have been
    // switched with F11 since; the panel shows them as they are in force.
    private void ShowDisplayChoices()
    {
        var display = Rendering.Display;
        SwitchOn(fullscreenToggles, display.Fullscreen ? 1 : 0, FullscreenKey);
        SwitchOn(renderSizeToggles, RenderSizeChoice.Normalise(Store.GetInt(RenderSizeKey)) - RenderSizeChoice.First, RenderSizeKey);
        SwitchOn(vsyncToggles, display.VSync ? 1 : 0, VSyncKey);
        SwitchOn(networkToggles, NetworkChecksOn(Store) ? 1 : 0, NetworkChecksKey);
    }

    private void ApplyStored()
    {
        ApplyChoices();
        SwitchOnStored(ChoiceKeys);
    }

    /// <summary>
    /// Stores the first-run defaults and applies them. A choice stored before the first start (such as
    /// `merla --set Quality=4`) is kept and shown on its toggle; the other toggles stay as the panel was built.
    /// </summary>
    private void ApplyFirstRunDefaults()
    {
        var given = ChoiceKeys.Where(Store.HasKey).ToList();
        Store.SetInt(HasPlayedKey, 1);
        foreach (var (key, value) in FirstRunDefaults)
            if (!given.Contains(key)) Store.SetInt(key, value);
        ApplyChoices();
        SwitchOnStored(given);
    }

    private void ApplyChoices()
    {
        SetQuality(Store.GetInt(QualityKey));
        SetSound(Store.GetInt(SoundKey));
        SetShadows(Store.GetInt(ShadowKey));
        setTextRes(Store.GetInt(TextureKey));
        setShaderType(Store.GetInt(ShaderKey));
    }

    private void SwitchOnStored(IReadOnlyCollection<string> keys)
    {
        if (keys.Contains(QualityKey)) SwitchOn(qualityToggles, Store.GetInt(QualityKey), QualityKey);
        if (keys.Contains(SoundKey)) SwitchOn(soundToggles, Store.GetInt(SoundKey) - FirstSoundToggleMode, SoundKey);
        if (keys.Contains(ShadowKey)) SwitchOn(shadowToggles, Store.GetInt(ShadowKey), ShadowKey);
        if (keys.Contains(TextureKey)) SwitchOn(textureToggles, Store.GetInt(TextureKey), TextureKey);
        if (keys.Contains(ShaderKey)) SwitchOn(shaderToggles, Store.GetInt(ShaderKey), ShaderKey);
    }

    /// <summary>
    /// Shows a stored choice on its toggle. The setters have just applied it, so the toggle is switched
    /// without calling them again. A value with no toggle of its own leaves the list as it is.
    /// </summary>
    private void SwitchOn(List<Toggle> toggles, int index, string key)
    {
        if (index < 0 || index >= toggles.Count || !IsAlive(toggles[index]))
        {
            Log.Warning($"Stored \"{key}\" {Store.GetInt(key)} has no toggle among the {toggles.Count} of the settings panel; they are left as they are.");
            return;
        }
        toggles[index].SetIsOnWithoutNotify(true);
    }
}
