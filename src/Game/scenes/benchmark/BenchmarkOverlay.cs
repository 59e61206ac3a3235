using System.Numerics;
using Bulwark;
using Merla.Game.Benchmark;
using Merla.Game.Leaderboards;
using Merla.Game.Scenes.Battle;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Storage;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes.Benchmark;

/// <summary>
/// What turns a battle into a benchmark test: the graphics preset, the cloud services object, the
/// frame-rate meter with its labels, the sequence controller, a test view made for measuring (a
/// header with the test and a progress bar across the window, the live panel below it, none of the
/// battle's own controls), and the end screen (the card between tests, the report after the last).
/// </summary>
public static class BenchmarkOverlay
{
    public const string CanvasName = "BenchmarkCanvas";
    public const string TestViewCanvasName = "TestViewCanvas";
    public const string TestViewName = "TestView";
    public const float HeaderHeight = TestViewLayout.StripHeight;

    /// <summary>Window pixels per canvas unit at the least: small type (16 units) is then drawn at 11 px, the smallest the text painter draws.</summary>
    public const float MinimumScale = 11f / 16f;

    /// <summary>Adds the benchmark's objects to a battle scene whose level controller and HUD exist.</summary>
    public static AutoTestManager Add(Engine engine, GameManager level, UI_Controller? hud, int testNo, TestPreset preset, string? title = null)
    {
        level.touchControl = false;
        preset.CreateObject(engine);
        CloudServices.Create(engine);

        // Both canvases keep their type readable in the smallest windows: they get fewer units rather than
        // smaller type, and the test view's and the report's layouts arrange themselves in what there is.
        var viewCanvas = UiKit.Canvas(engine, TestViewCanvasName, sortOrder: 50);
        viewCanvas.GetComponent<Canvas>()!.MinimumScale = MinimumScale;
        var canvas = UiKit.Canvas(engine, CanvasName, sortOrder: 51);
        canvas.GetComponent<Canvas>()!.MinimumScale = MinimumScale;
        var testView = UiKit.Group(viewCanvas, TestViewName, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var layout = testView.AddComponent(new TestViewLayout { canvas = viewCanvas.GetComponent<Canvas>()!, level = level });
        var meter = Meter(testView, layout);
        var manager = engine.Scenes.Create("AutoTestManager").AddComponent(new AutoTestManager
        {
            gameManager = level, testNo = testNo, meter = meter, scoreText1 = meter.scoreFpsText, fpsText1 = meter.avgFpsText, leaderBoardObject = LeaderboardTemplate,
        });
        Header(testView, layout, level, testNo, title ?? "Test " + TextForms.Int(testNo), PresetName(engine, preset));
        var screen = testNo == AutoTestManager.LastTest ? BenchmarkReportScreen.Build(canvas, manager) : Countdown(viewCanvas, manager);
        canvas.AddComponent(new ShowWhenEnded { manager = manager, screen = screen, testView = testNo == AutoTestManager.LastTest ? testView : null });
        if (hud is not null) MeasuringOnly(engine, hud, manager, screen);
        return manager;
    }

    /// <summary>The leaderboard of the cloud database, created when the report falls due.</summary>
    public static readonly Template LeaderboardTemplate = new("Leaderboard", static engine =>
    {
        var board = engine.Scenes.Create("Leaderboard");
        board.AddComponent(new Leaderboard { Enabled = false });
        return board;
    });

    /// <summary>
    /// The benchmark measures and nobody plays: the HUD's controls and status (shop, money, speed,
    /// pause button) and the menu's surviving score board stay out of sight, and the battle's end shows the benchmark's own end screen
    /// instead of a victory or defeat panel.
    /// </summary>
    private static void MeasuringOnly(Engine engine, UI_Controller hud, AutoTestManager manager, SceneObject endScreen)
    {
        hud.testManager = manager;
        engine.Scenes.Find(BattleHud.HudCanvasName)?.SetActive(false);
        RemoveMenuScoreBoard(engine);
        foreach (var panel in new[] { hud.VictoryPanel, hud.DefeatPanel })
            if (panel is not null && panel != endScreen) engine.Scenes.Destroy(panel);
        hud.VictoryPanel = endScreen;
        hud.DefeatPanel = endScreen;
    }

    /// <summary>
    /// The menu's score board survives into the tests, closed just off the side of the menu, where a wide
    /// window would show it. It goes, as in hand play: the menu builds a new one on return, and a hidden
    /// one would be kept alive by every later benchmark. Hidden at once, so the first frame does not draw it.
    /// </summary>
    private static void RemoveMenuScoreBoard(Engine engine)
    {
        if (engine.Scenes.Find(MainMenuScene.ScoreBoardCanvasName) is not { } scoreBoard) return;
        scoreBoard.SetActive(false);
        engine.Scenes.Destroy(scoreBoard);
    }

    /// <summary>The live figures; <see cref="TestViewLayout"/> places the panel and its rows.</summary>
    private static FPS Meter(SceneObject testView, TestViewLayout layout)
    {
        var panel = UiKit.Panel(testView, "FpsPanel", Anchor.TopRight, new(-16f, -HeaderHeight - 22f), new(230f, 150f));
        layout.meterPanel = panel;
        var rows = new (Label Caption, Label Value)[5];
        Label Row(string name, string caption, int row)
        {
            var label = UiKit.Label(panel.SceneObject, name + "Caption", caption, Anchor.TopLeft, Vector2.Zero, new(110f, 24f), UiTheme.Small, color: UiTheme.TextDim);
            var value = UiKit.Label(panel.SceneObject, name, "0", Anchor.TopRight, Vector2.Zero, new(100f, 24f), UiTheme.Small, TextAlignment.MiddleRight, bold: true);
            rows[row] = (label, value);
            return value;
        }
        var fps = panel.SceneObject.AddComponent(new FPS
        {
            currentFpsText = Row("Current", "FPS", 0),
            maxFpsText = Row("Max", "Max", 1),
            minFpsText = Row("Min", "Min", 2),
            avgFpsText = Row("Avg", "AVG FPS", 3),
            scoreFpsText = Row("Score", "Score", 4),
        });
        layout.meterRows = rows;
        return fps;
    }

    /// <summary>"TEST 2 OF 3  Desert crossroads" with the preset and the share done, and a progress bar; <see cref="TestViewLayout"/> places them.</summary>
    private static void Header(SceneObject testView, TestViewLayout layout, GameManager level, int testNo, string title, string preset)
    {
        var header = UiKit.Panel(testView, "Header", Anchor.TopStrip, Vector2.Zero, new(0f, HeaderHeight), UiTheme.Panel.WithAlpha(1f));
        header.Sprite = null;
        var strip = header.SceneObject;
        layout.header = header;
        layout.number = UiKit.Label(strip, "Number", "TEST " + TextForms.Int(testNo) + " OF " + TextForms.Int(AutoTestManager.LastTest), Anchor.Left, Vector2.Zero, new(170f, 40f),
            UiTheme.Heading, color: UiTheme.Accent, bold: true);
        layout.title = UiKit.Label(strip, "Title", title, Anchor.Left, Vector2.Zero, new(600f, 40f), UiTheme.Heading, bold: true);
        var presetText = UiKit.Label(strip, "Preset", preset + " preset", Anchor.Right, Vector2.Zero, new(320f, 40f), UiTheme.Body, TextAlignment.MiddleRight, UiTheme.TextDim);
        layout.preset = presetText;
        var percent = UiKit.Label(strip, "Progress", "0 %", Anchor.Right, Vector2.Zero, new(160f, 40f), UiTheme.Heading, TextAlignment.MiddleRight, bold: true);
        layout.progress = percent;
        var bar = UiKit.Bar(testView, "ProgressBar", Anchor.TopStrip, new(0f, -HeaderHeight), new(0f, 8f), UiTheme.Accent, 0f);
        foreach (var image in bar.SceneObject.Parent!.GetComponentsInChildren<UiImage>()) image.Sprite = null;
        layout.progressBar = bar.SceneObject.Parent!.GetComponent<UiRect>()!;
        percent.SceneObject.AddComponent(new BenchmarkProgress { gameManager = level, progressText = percent, progressBar = bar, repeatText = presetText, testNo = testNo });
    }

    private static string PresetName(Engine engine, TestPreset preset)
    {
        var levels = engine.Rendering.Quality.Levels;
        return preset.QualityLevel >= 0 && preset.QualityLevel < levels.Count ? levels[preset.QualityLevel].Name : "Quality " + TextForms.Int(preset.QualityLevel);
    }

    /// <summary>The card between tests: the test's score and the countdown to the next one.</summary>
    private static SceneObject Countdown(SceneObject canvas, AutoTestManager manager)
    {
        // Opaque, so that the battle underneath does not show through.
        // In the middle, clear of the header wherever the layout put it, and as wide as the window allows
        // up to its own width, so the smallest windows show it whole.
        var card = UiKit.Panel(canvas, "TestResult", new(new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f)), Vector2.Zero, new(-32f, 130f), UiTheme.PanelRaised);
        card.UiRect.MaxWidth = 520f;
        var screen = card.SceneObject;
        UiKit.Label(screen, "Caption", "Test " + TextForms.Int(manager.testNo) + " score", Anchor.TopLeft, new(20f, -14f), new(240f, 30f), color: UiTheme.TextDim).Pivot(new(0f, 1f));
        manager.scoreText2 = UiKit.Label(screen, "Score", "", Anchor.TopRight, new(-20f, -10f), new(240f, 40f), UiTheme.Heading, TextAlignment.MiddleRight, UiTheme.Accent, bold: true).Pivot(new(1f, 1f));
        manager.timerText = UiKit.Label(screen, "Timer", "", Anchor.Bottom, new(0f, 18f), new(480f, 36f), UiTheme.Body, TextAlignment.MiddleCenter);
        return screen;
    }
}
