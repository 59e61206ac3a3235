using System.Numerics;
using Bulwark;
using Merla.Game.Benchmark;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Storage;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes.Benchmark;

/// <summary>
/// What turns a battle into a benchmark test: the graphics preset, the cloud services object, the
/// frame-rate meter with its labels, the progress overlay, the sequence controller, and the end screen
/// (the countdown in tests 1 and 2, the report in test 3).
/// </summary>
public static class BenchmarkOverlay
{
    public const string CanvasName = "BenchmarkCanvas";

    /// <summary>Adds the benchmark's objects to a battle scene whose level controller and HUD exist.</summary>
    public static AutoTestManager Add(Engine engine, GameManager level, UI_Controller? hud, int testNo, TestPreset preset)
    {
        level.touchControl = false;
        preset.CreateObject(engine);
        CloudServices.Create(engine);

        var canvas = UiKit.Canvas(engine, CanvasName, sortOrder: 50);
        var meter = Meter(canvas);
        var manager = engine.Scenes.Create("AutoTestManager").AddComponent(new AutoTestManager
        {
            gameManager = level, testNo = testNo, meter = meter, scoreText1 = meter.scoreFpsText, fpsText1 = meter.avgFpsText, leaderBoardObject = LeaderboardTemplate,
        });
        if (hud is not null) hud.testManager = manager;
        Progress(canvas, level, testNo);
        if (testNo == AutoTestManager.LastTest) Report(canvas, manager);
        else Countdown(canvas, manager);
        return manager;
    }

    /// <summary>The leaderboard of the cloud database, created when the report falls due.</summary>
    public static readonly Template LeaderboardTemplate = new("Leaderboard", static engine =>
    {
        var board = engine.Scenes.Create("Leaderboard");
        board.AddComponent(new Leaderboard { Enabled = false });
        return board;
    });

    private static FPS Meter(SceneObject canvas)
    {
        var panel = UiKit.Panel(canvas, "FpsPanel", Anchor.TopRight, new(-16f, -16f), new(230f, 150f)).SceneObject;
        Label Row(string name, string caption, int row)
        {
            var y = -12f - row * 26f;
            UiKit.Label(panel, name + "Caption", caption, Anchor.TopLeft, new(14f, y), new(110f, 24f), UiTheme.Small, color: UiTheme.TextDim).Pivot(new(0f, 1f));
            return UiKit.Label(panel, name, "0", Anchor.TopRight, new(-14f, y), new(100f, 24f), UiTheme.Small, TextAlignment.MiddleRight, bold: true).Pivot(new(1f, 1f));
        }
        return panel.AddComponent(new FPS
        {
            currentFpsText = Row("Current", "FPS", 0),
            maxFpsText = Row("Max", "Max", 1),
            minFpsText = Row("Min", "Min", 2),
            avgFpsText = Row("Avg", "Average", 3),
            scoreFpsText = Row("Score", "Score", 4),
        });
    }

    private static void Progress(SceneObject canvas, GameManager level, int testNo)
    {
        var label = UiKit.Label(canvas, "Progress", "Test " + TextForms.Int(testNo) + "/3  0%", Anchor.TopRight, new(-16f, -172f), new(230f, 28f),
            UiTheme.Small, TextAlignment.MiddleRight, UiTheme.Accent, bold: true);
        label.SceneObject.AddComponent(new BenchmarkProgress { gameManager = level, progressText = label, testNo = testNo });
    }

    private static void Countdown(SceneObject canvas, AutoTestManager manager)
    {
        // Opaque, so that the battle's own end panel underneath does not show through.
        var screen = UiKit.Panel(canvas, "TestResult", Anchor.Bottom, new(0f, 40f), new(520f, 130f), UiTheme.PanelRaised).SceneObject;
        UiKit.Label(screen, "Caption", "Test " + TextForms.Int(manager.testNo) + " score", Anchor.TopLeft, new(20f, -14f), new(240f, 30f), color: UiTheme.TextDim).Pivot(new(0f, 1f));
        manager.scoreText2 = UiKit.Label(screen, "Score", "", Anchor.TopRight, new(-20f, -10f), new(240f, 40f), UiTheme.Heading, TextAlignment.MiddleRight, UiTheme.Accent, bold: true).Pivot(new(1f, 1f));
        manager.timerText = UiKit.Label(screen, "Timer", "", Anchor.Bottom, new(0f, 18f), new(480f, 36f), UiTheme.Body, TextAlignment.MiddleCenter);
        canvas.AddComponent(new ShowWhenEnded { manager = manager, screen = screen });
        LiveFrameRate(canvas);
    }

    private static void Report(SceneObject canvas, AutoTestManager manager)
    {
        var screen = UiKit.Panel(canvas, "Report", Anchor.Center, Vector2.Zero, new(620f, 440f), UiTheme.Panel.WithAlpha(1f)).SceneObject;
        UiKit.Label(screen, "Title", "Benchmark result", Anchor.Top, new(0f, -18f), new(560f, 44f), UiTheme.Heading, TextAlignment.MiddleCenter, bold: true);
        UiKit.Label(screen, "ScoreCaption", "Average score", Anchor.Top, new(0f, -70f), new(560f, 26f), UiTheme.Small, TextAlignment.MiddleCenter, UiTheme.TextDim);
        manager.scoreText2 = UiKit.Label(screen, "Score", "", Anchor.Top, new(0f, -98f), new(560f, 60f), UiTheme.Title, TextAlignment.MiddleCenter, UiTheme.Accent, bold: true);
        UiKit.Label(screen, "FpsCaption", "Average frame rate", Anchor.Top, new(-130f, -170f), new(260f, 26f), UiTheme.Small, TextAlignment.MiddleRight, UiTheme.TextDim);
        manager.fpsText2 = UiKit.Label(screen, "Fps", "", Anchor.Top, new(60f, -170f), new(100f, 26f), UiTheme.Body, TextAlignment.MiddleLeft, bold: true);
        manager.deviceName = UiKit.Label(screen, "DeviceName", "", Anchor.Top, new(0f, -215f), new(560f, 30f), UiTheme.Body, TextAlignment.MiddleCenter, bold: true);
        manager.deviceModel = UiKit.Label(screen, "DeviceModel", "", Anchor.Top, new(0f, -247f), new(560f, 26f), UiTheme.Small, TextAlignment.MiddleCenter, UiTheme.TextDim);
        manager.dateText = UiKit.Label(screen, "Date", "", Anchor.Top, new(-90f, -290f), new(170f, 28f), UiTheme.Body, TextAlignment.MiddleCenter);
        manager.clockText = UiKit.Label(screen, "Clock", "", Anchor.Top, new(90f, -290f), new(170f, 28f), UiTheme.Body, TextAlignment.MiddleCenter);
        var menu = LiveFrameRate(canvas);
        manager.backtoMenuButton = UiKit.Button(screen, "BackToMenu", "Back to menu", Anchor.Bottom, new(130f, 26f), new(240f, 56f), menu.ReturnMainMenu, UiTheme.Accent).SceneObject;
        ShareControls(screen, manager);
        canvas.AddComponent(new ShowWhenEnded { manager = manager, screen = screen });
    }

    /// <summary>The share button and the store badge that stands in for the buttons on the shared picture.</summary>
    private static void ShareControls(SceneObject screen, AutoTestManager manager)
    {
        var badge = UiKit.Panel(screen, "GooglePlay", Anchor.Bottom, new(0f, 26f), new(420f, 56f), UiTheme.PanelRaised).SceneObject;
        UiKit.Image(badge, "Mark", Anchor.Left, new(14f, 0f), new(32f, 32f), UiTheme.Accent, Sprites.Star).Pivot(new(0f, 0.5f)).RaycastTarget = false;
        UiKit.Label(badge, "Text", "MERLA Benchmark  ·  get it at merla-benchmark.app", Anchor.Stretch, new(22f, 0f), new(-60f, 0f),
            UiTheme.Small, TextAlignment.MiddleCenter, bold: true);
        badge.SetActive(false);
        var share = new Screenshot { googlePlay = badge, backtoMenuButton = manager.backtoMenuButton };
        share.shareButton = UiKit.Button(screen, "Share", "Share result", Anchor.Bottom, new(-130f, 26f), new(240f, 56f), share.createSSandShare).SceneObject;
        screen.AddComponent(share);
    }

    /// <summary>The live frame-rate label of the end screen, whose component also leads back to the menu.</summary>
    private static TestManager LiveFrameRate(SceneObject canvas)
    {
        var live = UiKit.Label(canvas, "LiveFps", "", Anchor.BottomLeft, new(16f, 12f), new(120f, 24f), UiTheme.Small, color: UiTheme.TextDim).Pivot(Vector2.Zero);
        return live.SceneObject.AddComponent(new TestManager { display_Text = live });
    }
}
