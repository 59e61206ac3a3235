/*
 * Drives the built main menu on a headless engine: tests click its buttons, advance frames and
 * check panels, scene loads, the score board and the capability report. The constructor registers
 * the scenes before a test body runs; LoadMenu then loads the menu and runs its first frame.
 * Slides are waited for in engine time with Host.Frames or Host.Seconds, board reads in real time
 * with FramesUntil. xUnit creates a new instance for each test case, so no engine state carries
 * over from one to the next.
 */
using Merla.Game.Leaderboards;
using Merla.Game.Scenes.Ui;
using Merla.Game.Scenes;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Menu;

public sealed class MainMenuSceneTests : IDisposable
{
    private readonly MenuFixture _menu = new();

    public MainMenuSceneTests()
    {
        SceneCatalog.RegisterAll(Engine);
        Engine.Logging.AddProvider(_menu.LogLines);
    }

    public void Dispose() => _menu.Dispose();

    private Engine Engine => _menu.Engine;

    private MainMenuManager Hub => Engine.Scenes.FindComponent<MainMenuManager>()!;

    /// <summary>
    /// The callback runs between the load and the first frame, so a test can give the board its
    /// store before that frame. The view is looked up only when a callback is passed.
    /// </summary>
    private void LoadMenu(Action<ScoreBoardView>? beforeStart = null)
    {
        _menu.Host.Load(MainMenuScene.Name);
        beforeStart?.Invoke(Engine.Scenes.FindComponent<ScoreBoardView>()!);
        _menu.Host.Frame();
    }

    /// <summary>
    /// The text before the first slash names an object known to the scenes, and the rest is a path
    /// below it: "Canvas/Stage/Hub/StartBenchmark" finds Canvas, then its descendant
    /// "Stage/Hub/StartBenchmark". A wrong path ends the test with a null reference.
    /// </summary>
    private Button ButtonAt(string path) => Engine.Scenes.Find(path.Split('/')[0])!.FindChild(path[(path.IndexOf('/') + 1)..])!.GetComponent<Button>()!;

    /// <summary>The board reads on a pool thread, so this waits in real time, a frame at a time.</summary>
    private bool FramesUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            // The limit turns a read that never arrives into a failed Assert.True in the caller
            // instead of a test run that hangs.
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) return false;
            Thread.Sleep(2);
            _menu.Host.Frame();
        }
        return true;
    }

    /// <summary>
    /// Reads the animator's flag and not the panel's position, so the answer changes at the click
    /// and says nothing about whether the slide has ended.
    /// </summary>
    private static bool IsOpen(SceneObject? panel) => panel!.GetComponent<Animator>()!.GetBool(MainMenuManager.OpenParameter);

    /// <summary>
    /// Reduces the current look of the whole UI to one number, so that two moments can be compared
    /// for equality without keeping pictures.
    /// </summary>
    private ulong Look()
    {
        var hash = new PictureHash();
        new UiLook().AddTo(ref hash, Engine.Ui);
        return hash.Value;
    }

    /// <summary>
    /// Equal hashes 120 frames apart stand for a menu at rest, and different hashes one frame apart
    /// for a slide under way. The last check makes sure the open panel changed the picture at all;
    /// without it a panel that slid back again would pass.
    /// </summary>
    [Fact]
    public void The_menu_left_alone_settles_on_one_picture_and_a_panel_moves_it_only_while_it_slides()
    {
        LoadMenu();
        _menu.Host.Frames(600);
        ulong still = Look();
        _menu.Host.Frames(120);
        Assert.Equal(still, Look());

        ButtonAt("Canvas/Stage/Hub/Panels/SettingsButton").Click();
        _menu.Host.Frame();
        ulong sliding = Look();
        _menu.Host.Frame();
        Assert.NotEqual(sliding, Look());
        _menu.Host.Frames(300);
        ulong open = Look();
        _menu.Host.Frames(120);
        Assert.Equal(open, Look());
        Assert.NotEqual(still, open);
    }

    /// <summary>
    /// Two rows lead to DeviceForNerdsPanel, one from the hub and one from the link inside
    /// DeviceInfoPanel, because both routes have to work.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Stage/Hub/Panels/ScoreBoardButton", "ScoreBoardPanel")]
    [InlineData("Canvas/Stage/Hub/Panels/DeviceInfoButton", "DeviceInfoPanel")]
    [InlineData("Canvas/Stage/Hub/Panels/ForNerdsButton", "DeviceForNerdsPanel")]
    [InlineData("Canvas/Stage/Hub/Panels/BoosterButton", "BoostMenu")]
    [InlineData("Canvas/Stage/Hub/Panels/SettingsButton", "SettingsPanel")]
    [InlineData("Canvas/Stage/DeviceInfoPanel/Links/ForNerdsButton", "DeviceForNerdsPanel")]
    [InlineData("Canvas/Stage/Hub/PlayLevels", MainMenuScene.PlayPanelName)]
    public void Each_panel_button_slides_its_panel_open_and_its_close_button_closes_it(string button, string panel)
    {
        LoadMenu();
        var target = Engine.Scenes.Find(panel);

        ButtonAt(button).Click();
        // The position is compared exactly with PanelOpen, so the slide must be over by now; one
        // second of engine time is allowed for it.
        _menu.Host.Seconds(1f);
        Assert.True(IsOpen(target));
        Assert.Equal(MainMenuScene.PanelOpen, target!.GetComponent<UiRect>()!.AnchoredPosition);

        target.FindChild("CloseButton")!.GetComponent<Button>()!.Click();
        // Closing clears the flag during the click itself, so no frame is run before this check.
        Assert.False(IsOpen(target));
    }

    // Whatever was open, a panel's button leaves its panel the only one open and the one drawn on top.
    [Theory]
    [InlineData("DeviceInfoButton", "BoosterButton", "BoostMenu")]
    [InlineData("BoosterButton", "DeviceInfoButton", "DeviceInfoPanel")]
    [InlineData("SettingsButton", "ScoreBoardButton", "ScoreBoardPanel")]
    [InlineData("ScoreBoardButton", "ForNerdsButton", "DeviceForNerdsPanel")]
    [InlineData("ForNerdsButton", "SettingsButton", "SettingsPanel")]
    [InlineData("../PlayLevels", "BoosterButton", "BoostMenu")]
    [InlineData("DeviceInfoButton", "../PlayLevels", MainMenuScene.PlayPanelName)]
    public void A_panel_button_shows_its_panel_in_front_and_closes_the_one_open(string first, string second, string shown)
    {
        LoadMenu();
        HubButton(first).Click();
        _menu.Host.Seconds(1f);
        HubButton(second).Click();
        _menu.Host.Seconds(1f);

        var panel = Engine.Scenes.Find(shown)!;
        Assert.Equal([shown], PanelsOpen());
        // The hit test at the panel's centre may land on an element nested inside the panel, so
        // PanelOf climbs from there to the panel before the two are compared.
        var centre = panel.GetComponent<UiRect>()!.GetScreenRect().Center;
        Assert.Same(panel, PanelOf(Engine.Ui.FindTopmost(centre)!.SceneObject));
    }

    /// <summary>
    /// The second click on the device info button has to open its panel again and not toggle it
    /// shut, because opening for-nerds has closed it in between. The three clicks follow each other
    /// without a frame.
    /// </summary>
    [Fact]
    public void After_for_nerds_opened_from_device_info_the_device_info_button_shows_device_info_again()
    {
        LoadMenu();
        ButtonAt("Canvas/Stage/Hub/Panels/DeviceInfoButton").Click();
        ButtonAt("Canvas/Stage/DeviceInfoPanel/Links/ForNerdsButton").Click();
        ButtonAt("Canvas/Stage/Hub/Panels/DeviceInfoButton").Click();
        _menu.Host.Seconds(1f);

        Assert.Equal(["DeviceInfoPanel"], PanelsOpen());
    }

    /// <summary>
    /// Names are taken relative to Hub/Panels, and a leading "../" is cut off here by hand:
    /// "BoosterButton" becomes "Canvas/Stage/Hub/Panels/BoosterButton", while "../PlayLevels"
    /// becomes "Canvas/Stage/Hub/PlayLevels".
    /// </summary>
    private Button HubButton(string name) => ButtonAt(name.StartsWith("../") ? "Canvas/Stage/Hub/" + name[3..] : "Canvas/Stage/Hub/Panels/" + name);

    /// <summary>
    /// Names come in the order of this array, not in the order of opening. A panel missing from the
    /// array would go unnoticed when left open, so a new hub panel has to be added here.
    /// </summary>
    private string[] PanelsOpen()
    {
        var hub = Hub;
        return new[] { hub.boostMenu, hub.deviceInfoPanel, hub.deviceForNerdsPanel, hub.settingsPanel, hub.scoreBoardPanel, hub.playPanel }
            .Where(IsOpen).Select(p => p!.Name).ToArray();
    }

    // A panel is a child of its canvas's stage.
    private static SceneObject? PanelOf(SceneObject node)
    {
        // Climbs until the grandparent carries a Canvas. From
        // Canvas/Stage/DeviceInfoPanel/CloseButton the button's grandparent is Stage, so the loop
        // moves up to DeviceInfoPanel, whose grandparent is Canvas, and returns it. Starting at
        // the stage or the canvas itself gives null.
        for (var o = node; o is not null; o = o.Parent)
            if (o.Parent?.Parent?.GetComponent<Canvas>() is not null) return o;
        return null;
    }

    [Fact]
    public void The_hub_is_wired_to_five_panels_with_the_settings_and_booster_in_their_content_areas()
    {
        LoadMenu();
        var hub = Hub;
        Assert.True(Engine.Scenes.Find(CloudDatabase.ServicesObjectName)!.GetComponent<CloudDatabase>()!.Enabled);

        // Compares names in a fixed order, so two hub fields wired to each other's panels fail
        // here even though neither is null.
        Assert.Equal(["BoostMenu", "DeviceInfoPanel", "DeviceForNerdsPanel", "SettingsPanel", "ScoreBoardPanel"],
            new[] { hub.boostMenu, hub.deviceInfoPanel, hub.deviceForNerdsPanel, hub.settingsPanel, hub.scoreBoardPanel }.Select(p => p!.Name));
        Assert.All(new[] { hub.animatorBoost, hub.animatorInfo, hub.animatorForNerds, hub.animatorSettings, hub.animatorScoreBoard }, Assert.NotNull);
        Assert.NotNull(hub.settingsPanel!.FindChild("Content")!.FindChild("Quality0")!.GetComponent<Toggle>());
        Assert.NotNull(hub.settings!.GetComponent<Settings>());
        Assert.Equal("Settings", hub.settings.Name);
        // The global prefix picks the Booster type that lies outside all namespaces, whatever that
        // name could mean inside Merla.
        Assert.NotNull(hub.boostMenu!.GetComponent<global::Booster>());
        Assert.NotNull(hub.tempText);
    }

    [Fact]
    public void Starting_the_benchmark_without_its_scene_logs_and_stays()
    {
        // Uses a second engine that knows only the menu scene, because the constructor has
        // registered the whole catalogue, first benchmark scene included, with the shared one.
        using var menu = new MenuFixture();
        menu.Engine.Logging.AddProvider(menu.LogLines);
        menu.Engine.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        menu.Host.Load(MainMenuScene.Name);

        menu.Engine.Scenes.Find("Hub")!.FindChild("StartBenchmark")!.GetComponent<Button>()!.Click();

        // No pending load means the click queued nothing, so the menu would still be there after
        // further frames.
        Assert.Null(menu.Engine.Scenes.PendingLoad);
        Assert.Contains(menu.LogLines.Messages, m => m.Contains("\"AutoTest1\" is not part of this build"));
    }

    [Fact]
    public void Starting_the_benchmark_loads_the_first_test_and_drops_the_settings_object()
    {
        LoadMenu();
        // An object kept across loads outlives a scene change, so finding it destroyed at the end
        // shows that starting the benchmark removed it, not the load.
        var settings = Hub.settings = Engine.Scenes.Create("Settings");
        Engine.Scenes.KeepAcrossLoads(settings);

        ButtonAt("Canvas/Stage/Hub/StartBenchmark").Click();

        // The benchmark goes through the loading screen, which takes its few seconds first.
        Assert.True(_menu.Host.RunUntil(() => Engine.Scenes.ActiveSceneName == MainMenuScene.FirstBenchmarkScene, 600));
        Assert.True(settings.IsDestroyed);
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level3")]
    public void A_level_button_loads_its_level(string level)
    {
        LoadMenu();

        // The path starts at the play panel itself, since ButtonAt finds its first part by name.
        // The panel need not be opened before its buttons are clicked.
        ButtonAt($"{MainMenuScene.PlayPanelName}/Levels/{level}Button").Click();
        _menu.Host.Frame();

        Assert.Equal(level, Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_quit_tile_quits()
    {
        LoadMenu();
        ButtonAt("Canvas/Stage/Hub/Panels/QuitButton").Click();
        Assert.True(Engine.App.QuitRequested);
    }

    [Fact]
    public void The_score_board_lists_the_best_scores_with_badges_on_the_first_three()
    {
        // Five records are two more than there are badges, so the rows without a badge are covered
        // as well.
        var store = new FakeLeaderboard(false, ("Dell XPS 13", 9120), ("LENOVO T14", 8000), ("bench-box", 7310), ("vm", 1200), ("pi", 90));
        LoadMenu(view => view.store = store);
        var view = Engine.Scenes.FindComponent<ScoreBoardView>()!;
        _menu.Host.Frames(3);
        // A closed board must not read: three more frames after the first have left the counter at
        // zero.
        Assert.Equal(0, store.Reads);
        Hub.ToggleScoreBoard();
        Assert.True(FramesUntil(() => view.rows[0].Root.ActiveSelf));
        _menu.Host.Frame();

        Assert.Equal(["1 Dell XPS 13 9120", "2 LENOVO T14 8000", "3 bench-box 7310", "4 vm 1200", "5 pi 90"],
            view.rows.Where(r => r.Root.ActiveSelf).Select(r => $"{r.Rank.Text} {r.Name.Text} {r.Score.Text}"));
        // Each of the five rows has a badge image, and rank decides whether it is enabled. That is
        // why sprites are compared for the first three only, while the enabled state is compared
        // for all five.
        var badges = view.rows.Take(5).Select(r => r.Root.FindChild("Badge")!.GetComponent<UiImage>()!).ToList();
        Assert.Equal([Sprites.Badge1, Sprites.Badge2, Sprites.Badge3], badges.Take(3).Select(b => b.Sprite));
        Assert.Equal([true, true, true, false, false], badges.Select(b => b.Enabled));
        Assert.Equal("", view.status!.Text);

        // Opening the board again reads it again.
        Hub.ToggleScoreBoard();
        // The first toggle closes the board, and a frame passes before the second opens it, so the
        // view runs once while closed.
        _menu.Host.Frame();
        Hub.ToggleScoreBoard();
        Assert.True(FramesUntil(() => store.Reads == 2));
    }

    /// <summary>
    /// No records are passed in either case, so the params array is empty; the two cases differ
    /// only in whether the read succeeds with nothing or fails.
    /// </summary>
    [Theory]
    [InlineData(false, ScoreBoardView.Empty)]
    [InlineData(true, ScoreBoardView.Failed)]
    public void An_empty_or_failing_leaderboard_says_so_on_the_board(bool fails, string status)
    {
        LoadMenu(view => view.store = new FakeLeaderboard(fails));
        var view = Engine.Scenes.FindComponent<ScoreBoardView>()!;
        Hub.ToggleScoreBoard();

        Assert.True(FramesUntil(() => view.status!.Text == status));
        Assert.All(view.rows, r => Assert.False(r.Root.ActiveSelf));
    }

    [Fact]
    public void The_board_reads_the_applications_leaderboard()
    {
        var store = new FakeLeaderboard(false, ("bench-box", 7310));
        // The engine's leaderboard is set before the menu loads and the view's own store is left
        // alone, so the row found below can only come from here.
        Engine.Leaderboard = store;
        LoadMenu();
        var view = Engine.Scenes.FindComponent<ScoreBoardView>()!;

        Hub.ToggleScoreBoard();

        Assert.True(FramesUntil(() => view.rows[0].Root.ActiveSelf));
        Assert.Equal("bench-box", view.rows[0].Name.Text);
    }

    /// <summary>
    /// Neither the engine nor the view is given a leaderboard. There is no read to wait for, so the
    /// message must be there after a single frame.
    /// </summary>
    [Fact]
    public void Without_a_leaderboard_the_board_says_so()
    {
        LoadMenu();
        Hub.ToggleScoreBoard();
        _menu.Host.Frame();
        Assert.Equal(ScoreBoardView.NoStore, Engine.Scenes.FindComponent<ScoreBoardView>()!.status!.Text);
    }

    [Fact]
    public void The_score_board_survives_other_scenes_and_a_return_to_the_menu_keeps_only_one()
    {
        Engine.Scenes.Register("Elsewhere", e => e.Scenes.Create("Other"));
        LoadMenu();

        _menu.Host.Load("Elsewhere");
        _menu.Host.Frame();
        Assert.NotNull(Engine.Scenes.Find(MainMenuScene.ScoreBoardCanvasName));
        // The missing hub proves that the scene really changed, so the canvas found above was kept
        // and not merely left from an unfinished load.
        Assert.Null(Engine.Scenes.Find("Hub"));

        // The menu is built a second time while the kept canvas still exists; a second canvas of
        // that name would make Assert.Single fail.
        LoadMenu();
        _menu.Host.Frame();
        Assert.Single(Engine.Scenes.Objects, o => o.Name == MainMenuScene.ScoreBoardCanvasName);
    }

    [Fact]
    public void The_capability_report_colours_every_No_of_the_whole_menu()
    {
        Engine.Device.Info.Capabilities = new() { SupportsShadows = true, SupportsInstancing = true };
        // Loads without LoadMenu, because the subtitle has to read "No" before the first frame
        // runs.
        _menu.Host.Load(MainMenuScene.Name);
        var stray = Engine.Scenes.Find("Hub")!.FindChild("Subtitle")!.GetComponent<Label>()!;
        stray.Text = "No";
        _menu.Host.Frame();

        var labels = Engine.Scenes.FindComponents<Label>();
        var noes = labels.Where(l => l.Text == "No").ToList();
        // 29 rows: the shader level answers with a number, two with "Yes"; texture copy, multisampled
        // textures and mirror-once wrap answer "No" in words where the device has none.
        Assert.Equal(26, noes.Count(l => l.SceneObject.Path.StartsWith("Canvas/Stage/DeviceForNerdsPanel/")));
        Assert.All(noes, l => Assert.Equal(UiTheme.Negative, l.Color));
        Assert.All(labels.Where(l => l.Text == "Yes"), l => Assert.NotEqual(UiTheme.Negative, l.Color));
        // The subtitle lies under the hub and so is not among the 26 counted above. It shows that
        // the colouring reaches labels outside the report's panel.
        Assert.Equal(UiTheme.Negative, stray.Color);
    }
}
