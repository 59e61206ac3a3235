using Merla.Platform.Core;
using Merla.Platform.Device;
using Merla.Platform.Input;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

/// <summary>
/// The menu's hub: keeps the screen awake, switches the cloud services back on, slides the five panels
/// open and closed one at a time, handles the back key, owns the hardware plug-in objects the booster borrows, and
/// shows the battery temperature once a second.
/// </summary>
public sealed class MainMenuManager : Behaviour
{
    public const string OpenParameter = "open";
    public const string FirebaseServicesName = "Firebase Services";
    public const string NoBattery = "no battery";

    /// <summary>The screen sleep time-out that never lets the display dim.</summary>
    private const int NeverSleep = -1;

    public SceneObject? deviceForNerdsPanel;
    public SceneObject? settingsPanel;
    public SceneObject? deviceInfoPanel;
    public SceneObject? boostMenu;
    public SceneObject? scoreBoardPanel;
    public SceneObject? playPanel;
    public Animator? animatorBoost;
    public Animator? animatorInfo;
    public Animator? animatorForNerds;
    public Animator? animatorSettings;
    public Animator? animatorScoreBoard;
    public HardwareInfo? javaObject;
    public Label? tempText;
    public PluginContext? context;
    public SceneObject? settings;
    // The panel last brought to the front; the others are closed or, while a boost runs, the booster under it.
    private SceneObject? _front;

    protected override void Awake() => Time.SleepTimeout = NeverSleep;

    protected override void Start()
    {
        if (Scenes.Find(FirebaseServicesName) is not null) enableFirebase();
        animatorBoost = AnimatorOf(boostMenu);
        animatorInfo = AnimatorOf(deviceInfoPanel);
        animatorForNerds = AnimatorOf(deviceForNerdsPanel);
        animatorSettings = AnimatorOf(settingsPanel);
        animatorScoreBoard = AnimatorOf(scoreBoardPanel);
        // The temperature line exists because the plug-in does; where none serves the machine the line keeps its scene text.
        var plugin = Engine.Device.Plugin;
        if (!plugin.IsAvailable) return;
        javaObject = new HardwareInfo(plugin);
        context = PluginContext.Of(App);
        InvokeRepeating(nameof(getTemp), 0f, 1f);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (!AnyPanelOpen() && App.Platform == RuntimePlatform.Android) App.Quit();
        if (IsOpen(animatorBoost) && !BoostRunning()) Close(boostMenu, animatorBoost);
        if (IsOpen(animatorScoreBoard)) Close(scoreBoardPanel, animatorScoreBoard);
        if (IsOpen(animatorInfo) && !IsOpen(animatorForNerds)) Close(deviceInfoPanel, animatorInfo);
        if (IsOpen(animatorForNerds)) Close(deviceForNerdsPanel, animatorForNerds);
        if (IsOpen(animatorSettings)) Close(settingsPanel, animatorSettings);
    }

    /// <summary>Enables every behaviour on the cloud services object; the benchmark switches them off while it runs.</summary>
    public void enableFirebase()
    {
        var services = Scenes.Find(FirebaseServicesName);
        if (services is null) return;
        foreach (var behaviour in services.GetComponents<Behaviour>()) behaviour.Enabled = true;
    }

    /// <summary>The booster panel neither opens nor closes while a boost runs; its button then brings it back in front of a panel covering it.</summary>
    public void ToggleBoostMenu()
    {
        if (BoostRunning())
        {
            if (IsOpen(animatorBoost) && boostMenu != _front) ShowOrClose(boostMenu, animatorBoost);
            return;
        }
        ShowOrClose(boostMenu, animatorBoost);
    }

    public void ToggleScoreBoard() => ShowOrClose(scoreBoardPanel, animatorScoreBoard);

    public void ToggleSettings() => ShowOrClose(settingsPanel, animatorSettings);

    public void ToggleDeviceInfoMenu() => ShowOrClose(deviceInfoPanel, animatorInfo);

    public void ToggleForNerds() => ShowOrClose(deviceForNerdsPanel, animatorForNerds);

    /// <summary>The list of hand-played levels, a panel like the others.</summary>
    public void TogglePlayPanel() => ShowOrClose(playPanel, AnimatorOf(playPanel));

    public void Quit() => App.Quit();

    public void DestroySettings() => Destroy(settings);

    /// <summary>
    /// The battery temperature in °C and °F, or what was read instead (see <see cref="BatteryLine"/>). A
    /// reading the plug-in could not take leaves the line as it is, unless there is no battery to read.
    /// </summary>
    private void getTemp()
    {
        if (javaObject is null || context is null || tempText is null) return;
        if (BatteryLine(javaObject.BatteryTemperature(context), javaObject.TemperatureSource(context), Engine.Device.Info.BatteryLevel >= 0f) is { } line)
            tempText.Text = line;
    }

    /// <summary>
    /// What the battery line says: the battery's temperature; a thermal zone's, named, where the battery
    /// has no sensor ("no battery; x86_pkg_temp 45 °C" on a machine without one); "no battery" where
    /// nothing reads and there is none; null (leave the line) where nothing reads though there is one.
    /// </summary>
    internal static string? BatteryLine(float celsius, string? source, bool hasBattery)
    {
        if (float.IsNaN(celsius)) return hasBattery ? null : NoBattery;
        if (source is null || source == DevicePluginCalls.BatterySource) return TemperatureLine(celsius);
        return (hasBattery ? "" : NoBattery + "; ") + source + " " + TextForms.Float(celsius) + " °C";
    }

    /// <summary>The Celsius value is widened to double before converting, so its float rounding shows in the Fahrenheit figure.</summary>
    internal static string TemperatureLine(float celsius)
    {
        double fahrenheit = (double)celsius * 1.8 + 32.0;
        return TextForms.Float(celsius) + " °C / " + TextForms.Double(fahrenheit) + " °F";
    }

    /// <summary>
    /// One panel at a time: a panel's button closes it when it is the one in front, and otherwise
    /// brings it to the front, open, closing the others (a running boost keeps its panel open, covered).
    /// </summary>
    private void ShowOrClose(SceneObject? panel, Animator? animator)
    {
        if (!IsAlive(panel) || animator is null) return;
        if (IsOpen(animator) && panel == _front)
        {
            Close(panel, animator);
            return;
        }
        foreach (var (other, otherAnimator) in Panels())
            if (other != panel && IsOpen(otherAnimator) && (other != boostMenu || !BoostRunning())) Close(other, otherAnimator);
        if (!IsOpen(animator)) FlipOpen(panel, animator);
        panel!.SetAsLastSibling();
        _front = panel;
    }

    private void Close(SceneObject? panel, Animator? animator)
    {
        FlipOpen(panel, animator);
        if (panel == _front) _front = null;
    }

    private (SceneObject? Panel, Animator? Animator)[] Panels() =>
    [
        (boostMenu, animatorBoost), (deviceInfoPanel, animatorInfo), (deviceForNerdsPanel, animatorForNerds),
        (settingsPanel, animatorSettings), (scoreBoardPanel, animatorScoreBoard), (playPanel, AnimatorOf(playPanel)),
    ];

    private bool BoostRunning() => boostMenu?.GetComponent<IBoostState>() is { BoostingNow: true };

    private bool AnyPanelOpen() =>
        IsOpen(animatorBoost) || IsOpen(animatorInfo) || IsOpen(animatorForNerds) || IsOpen(animatorSettings) || IsOpen(animatorScoreBoard);

    private static bool IsOpen(Animator? animator) => animator is not null && animator.GetBool(OpenParameter);

    /// <summary>Opens a closed panel or closes an open one; a missing panel or animator does nothing.</summary>
    private static void FlipOpen(SceneObject? panel, Animator? animator)
    {
        if (!IsAlive(panel) || animator is null) return;
        animator.SetBool(OpenParameter, !animator.GetBool(OpenParameter));
    }

    private static Animator? AnimatorOf(SceneObject? panel) => panel?.GetComponent<Animator>();
}
