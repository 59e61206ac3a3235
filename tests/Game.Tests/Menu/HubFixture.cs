/*
 * Builds a hub on a headless menu engine and gives tests short names for its panels. The
 * constructor lets the test write its system files first, then wires the panels and runs one
 * frame, so the hub has started by the time a test gets it. Open and IsOpen work on the panels'
 * animators directly, while PressBack goes through the engine's input queue.
 */
using Merla.Platform.Core;
using Merla.Platform.Input;
using Merla.Platform.Rendering;

namespace Merla.Game.Tests.Menu;

/// <summary>The hub with its five panels, each with an animator, and a booster state the test can switch.</summary>
public sealed class HubFixture : IDisposable
{
    public HubFixture(RuntimePlatform platform = RuntimePlatform.Linux, Action<MenuFixture>? tree = null)
    {
        Menu = new MenuFixture(platform);
        // Runs before the hub exists, so its first reading already finds these files.
        tree?.Invoke(Menu);
        Booster = Menu.Panel("BoostMenu").AddComponent<FakeBooster>();
        Hub = Menu.Engine.Scenes.Create("MainMenuManager").AddComponent(new MainMenuManager
        {
            boostMenu = Booster.SceneObject,
            deviceInfoPanel = Menu.Panel("DeviceInfoPanel"),
            deviceForNerdsPanel = Menu.Panel("DeviceForNerdsPanel"),
            settingsPanel = Menu.Panel("SettingsPanel"),
            scoreBoardPanel = Menu.Panel("ScoreBoardPanel"),
            tempText = Menu.Label("TempText", "scene text"),
        });
        Menu.Host.Frame();
    }

    public MenuFixture Menu { get; }

    public MainMenuManager Hub { get; }

    public FakeBooster Booster { get; }

    /// <summary>Panels by the names the back-key tables use.</summary>
    public SceneObject Panel(string name) => name switch
    {
        "boost" => Hub.boostMenu!,
        "info" => Hub.deviceInfoPanel!,
        "nerds" => Hub.deviceForNerdsPanel!,
        "settings" => Hub.settingsPanel!,
        "score" => Hub.scoreBoardPanel!,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// OpenPanels keeps this order, so expected arrays must list panels in the same order.
    /// </summary>
    public static readonly string[] PanelNames = ["boost", "info", "nerds", "settings", "score"];

    public bool IsOpen(string name) => Panel(name).GetComponent<Animator>()!.GetBool(MainMenuManager.OpenParameter);

    /// <summary>
    /// Bypasses the hub's toggles and their rules, so a test can have several panels open at once.
    /// </summary>
    public void Open(string name) => Panel(name).GetComponent<Animator>()!.SetBool(MainMenuManager.OpenParameter, true);

    public string[] OpenPanels() => PanelNames.Where(IsOpen).ToArray();

    /// <summary>
    /// Press and release get a frame each, so a second call counts as a new key press.
    /// </summary>
    public void PressBack()
    {
        Menu.Engine.Input.QueueKey(KeyCode.Escape, true);
        Menu.Host.Frame();
        Menu.Engine.Input.QueueKey(KeyCode.Escape, false);
        Menu.Host.Frame();
    }

    public void Dispose() => Menu.Dispose();
}
