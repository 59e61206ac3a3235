using System.Numerics;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes;

/// <summary>
/// The front door: the hub on the left (start the benchmark, play a level, open a panel, quit), the
/// panels sliding in over the right, the battery and ambient temperatures at the bottom left.
/// </summary>
internal static partial class MainMenuScene
{
    public const string Name = "MainMenu";
    public static readonly string FirstBenchmarkScene = Merla.Game.Benchmark.BenchmarkRunner.SceneName(1);
    public const string ScoreBoardCanvasName = "CanvasScoreBoard";

    /// <summary>Every sliding panel has this size and slides between these two places, measured from the window's right edge.</summary>
    internal static readonly Vector2 PanelSize = new(760f, 656f);
    internal static readonly Vector2 PanelOpen = new(-24f, 0f);
    internal static readonly Vector2 PanelClosed = new(PanelSize.X + 48f, 0f);

    private const float HubLeft = 48f;
    private const float HubWidth = 420f;

    public static void Build(Engine engine)
    {
        var camera = engine.Scenes.Create("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();

        var window = UiKit.Canvas(engine, "Canvas");
        UiKit.Image(window, "Backdrop", Anchor.Stretch, Vector2.Zero, Vector2.Zero, UiTheme.Backdrop, sprite: null).RaycastTarget = false;
        var canvas = UiKit.Stage(window);

        BuildIntro(canvas);
        Connectivity.ConnectivityWidgets.Checker(engine, Connectivity.ConnectivityWidgets.PingMeter(canvas, Anchor.TopRight, new(-32f, -32f)));
        Benchmark.CloudServices.Create(engine);

        var hub = engine.Scenes.Create("MainMenuManager").AddComponent<MainMenuManager>();
        var column = BuildHub(canvas, hub);
        hub.tempText = BuildTemperatureChip(column);

        hub.boostMenu = ContentPanel(canvas, "BoostMenu", "Booster", "Free memory and see the load on the machine", hub.ToggleBoostMenu);
        Menu.BoosterPanelContent.Build(hub.boostMenu.FindChild("Content")!, hub, Menu.AdsObject.Create(engine));
        hub.deviceInfoPanel = BuildDeviceInfoPanel(canvas, hub);
        hub.deviceForNerdsPanel = BuildForNerdsPanel(canvas, hub);
        hub.settingsPanel = ContentPanel(canvas, "SettingsPanel", "Settings", "Quality, sound, shadows, textures and shaders", hub.ToggleSettings);
        hub.settings = Menu.SettingsPanelContent.CreateSettingsObject(hub.settingsPanel.FindChild("Content")!).SceneObject;
        BuildPlayPanel(canvas, column, hub);
        hub.scoreBoardPanel = BuildScoreBoard(engine, hub);
    }

    private static SceneObject BuildHub(SceneObject canvas, MainMenuManager hub)
    {
        var engine = canvas.Engine;
        var column = UiKit.Group(canvas, "Hub", Anchor.Left, new(HubLeft, 0f), new(HubWidth, 656f));

        UiKit.Image(column, "Mark", Anchor.TopLeft, new(0f, -10f), new(8f, 92f), UiTheme.Accent, sprite: null);
        UiKit.Label(column, "Title", "Merla Benchmark", Anchor.TopLeft, new(24f, 0f), new(HubWidth, 56f), UiTheme.Title - 4, bold: true);
        UiKit.Label(column, "Subtitle", "Graphics benchmark and tower defence", Anchor.TopLeft, new(24f, -56f), new(HubWidth, 28f),
            UiTheme.Body, color: UiTheme.TextDim);
        UiKit.Label(column, "DeviceLine", "This machine: " + engine.Device.Info.DeviceModel, Anchor.TopLeft, new(24f, -84f), new(HubWidth, 24f),
            UiTheme.Small, color: UiTheme.TextDim);

        var start = UiKit.Button(column, "StartBenchmark", "START BENCHMARK", Anchor.TopLeft, new(0f, -150f), new(HubWidth, 84f),
            () => StartBenchmark(engine, hub), UiTheme.Accent, UiTheme.Heading);
        Caption(start).Color = UiTheme.Backdrop;
        UiKit.Label(column, "BenchmarkNote", "Three automatic tests at triple speed, then your score", Anchor.TopLeft, new(0f, -240f),
            new(HubWidth, 24f), UiTheme.Small, TextAlignment.MiddleCenter, UiTheme.TextDim);

        UiKit.Button(column, "PlayLevels", "PLAY LEVELS", Anchor.TopLeft, new(0f, -280f), new(HubWidth, 60f), hub.TogglePlayPanel);

        var tiles = UiKit.Group(column, "Panels", Anchor.TopLeft, new(0f, -360f), new(HubWidth, 192f));
        Tile(tiles, 0, "ScoreBoardButton", "Score board", hub.ToggleScoreBoard);
        Tile(tiles, 1, "DeviceInfoButton", "Device info", hub.ToggleDeviceInfoMenu);
        Tile(tiles, 2, "ForNerdsButton", "For nerds", hub.ToggleForNerds);
        Tile(tiles, 3, "BoosterButton", "Booster", hub.ToggleBoostMenu);
        Tile(tiles, 4, "SettingsButton", "Settings", hub.ToggleSettings);
        Tile(tiles, 5, "QuitButton", "Quit", hub.Quit).SceneObject.GetComponent<UiImage>()!.Color = UiTheme.PanelRaised;
        return column;
    }

    /// <summary>Tiles sit two to a row, filling the hub column's width.</summary>
    private static Button Tile(SceneObject tiles, int index, string name, string caption, Action onClick)
    {
        const float gap = 12f, height = 56f;
        float width = (HubWidth - gap) / 2f;
        var position = new Vector2(index % 2 * (width + gap), -(index / 2) * (height + gap));
        return UiKit.Button(tiles, name, caption, Anchor.TopLeft, position, new(width, height), onClick);
    }

    /// <summary>Battery temperature from the hub, ambient temperature from the sensor; both keep this text where the machine cannot tell.</summary>
    private static Label BuildTemperatureChip(SceneObject column)
    {
        var chip = UiKit.Panel(column, "Temperatures", Anchor.BottomLeft, Vector2.Zero, new(HubWidth, 84f)).SceneObject;
        UiKit.Label(chip, "BatteryCaption", "BATTERY", Anchor.TopLeft, new(20f, -12f), new(110f, 28f), UiTheme.Small, color: UiTheme.TextDim, bold: true);
        var battery = UiKit.Label(chip, "TempText", "not measured", Anchor.TopLeft, new(130f, -12f), new(276f, 28f), UiTheme.Small + 2);
        UiKit.Label(chip, "AmbientCaption", "AMBIENT", Anchor.TopLeft, new(20f, -44f), new(110f, 28f), UiTheme.Small, color: UiTheme.TextDim, bold: true);
        var ambient = UiKit.Label(chip, "AmbientText", "no sensor", Anchor.TopLeft, new(130f, -44f), new(276f, 28f), UiTheme.Small + 2);
        ambient.SceneObject.AddComponent(new SensorBehaviour { temp = ambient });
        return battery;
    }

    /// <summary>The settings and booster panels: a header and an empty "Content" area their own builders fill.</summary>
    private static SceneObject ContentPanel(SceneObject canvas, string name, string title, string subtitle, Action close)
    {
        var panel = SlidingPanel(canvas, name, title, subtitle, close);
        UiKit.Group(panel, "Content", Anchor.Stretch, new(0f, -44f), new(-48f, -136f));
        return panel;
    }

    /// <summary>A sliding panel with a title, a subtitle and a close button.</summary>
    private static SceneObject SlidingPanel(SceneObject canvas, string name, string title, string subtitle, Action close)
    {
        var panel = UiKit.SlidingPanel(canvas, name, PanelSize, PanelOpen, PanelClosed).SceneObject;
        // Opaque, so that what lies under an open panel does not show through it.
        panel.GetComponent<UiImage>()!.Color = UiTheme.Panel.WithAlpha(1f);
        UiKit.Label(panel, "Title", title, Anchor.TopLeft, new(24f, -18f), new(560f, 40f), UiTheme.Heading, bold: true);
        UiKit.Label(panel, "Subtitle", subtitle, Anchor.TopLeft, new(24f, -56f), new(600f, 24f), UiTheme.Small, color: UiTheme.TextDim);
        UiKit.Button(panel, "CloseButton", "Close", Anchor.TopRight, new(-20f, -20f), new(96f, 40f), close, fontSize: UiTheme.Small);
        UiKit.Image(panel, "Rule", Anchor.TopStrip, new(0f, -92f), new(-48f, 2f), UiTheme.Line, sprite: null).RaycastTarget = false;
        return panel;
    }

    private static void StartBenchmark(Engine engine, MainMenuManager hub)
    {
        if (!engine.Scenes.Exists(FirstBenchmarkScene))
        {
            engine.Log.Warning($"Scene \"{FirstBenchmarkScene}\" is not part of this build.");
            return;
        }
        // The benchmark runs unattended from here to its report: no advertisement waits for a click.
        Merla.Game.Benchmark.BenchmarkRunner.Begin(engine, new Merla.Game.Benchmark.BenchmarkPlan(),
            scene => Merla.Platform.Loading.LoadingScreen.Load(engine, scene, showAdvertisement: false));
        // The tests run on their own presets, so the menu's settings object must not follow them.
        hub.DestroySettings();
    }

    private static Label Caption(Button button) => button.SceneObject.FindChild("Text")!.GetComponent<Label>()!;
}
