using Merla.Game.Tests.Battle.Fixtures;
using Merla.Platform.Core;
using Merla.Platform.Raylib.Ui;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Layout;

/// <summary>
/// The HUDs at every window size they can meet: each visible text is measured with the system face at
/// the size it is drawn at, and no two of them may overlap, nor may any run past its box or the window.
/// </summary>
public sealed class HudLayoutTests
{
    // From the smallest benchmark window (bench --resolution 320x180) to 4K, through the usual shapes.
    public static TheoryData<int, int> TestSizes => new()
    {
        { 320, 180 }, { 640, 360 }, { 640, 480 }, { 800, 450 }, { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1280, 1024 },
        { 1366, 768 }, { 1920, 1080 }, { 2560, 1080 }, { 2560, 1440 }, { 3440, 1440 }, { 3840, 2160 },
    };

    // A level's window is never smaller than 800x450.
    public static TheoryData<int, int> LevelSizes => new()
    {
        { 800, 450 }, { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1280, 1024 }, { 1920, 1080 }, { 2560, 1080 }, { 3440, 1440 }, { 3840, 2160 },
    };

    [Theory]
    [MemberData(nameof(TestSizes))]
    public void The_test_view_reads_at_every_size_letterboxed_or_drawn_at_the_window_s_size(int width, int height)
    {
        foreach (bool windowSized in new[] { false, true })
        {
            var level = new ScenesFixture("AutoTest3", width, height);
            if (windowSized) level.Engine.Rendering.Display.FixedRenderSize = (width, height);
            level.Host.Frames(2);
            foreach (var value in new[] { "Current", "Max", "Min", "Avg", "Score" }) Text(level, "TestViewCanvas/TestView/FpsPanel/" + value).Text = "99990";
            Text(level, "TestViewCanvas/TestView/Header/Progress").Text = "100 %";
            level.Host.Frame();
            AssertReadable(level, $"AutoTest3 at {width}x{height}" + (windowSized ? " drawn at the window's size" : " letterboxed"));
        }
    }

    [Theory]
    [MemberData(nameof(LevelSizes))]
    public void The_battle_hud_reads_at_every_window_size(int width, int height)
    {
        var level = new ScenesFixture("Level1", width, height);
        var manager = level.GameManager;
        manager.Money = 99999;
        manager.AddMoney(0);
        level.BuildTower(Bulwark.TowerBase.TowerType.RocketLauncher, 2);
        level.Click(level.PadScreenPoint(2) + new System.Numerics.Vector2(0f, 12f));
        level.Hud.Manufacturer.Text = "Standard PC (Q35 + ICH9, 2009)";
        level.Host.Frames(2);
        Assert.True(level.Hud.RightPanel.ActiveInHierarchy);
        AssertReadable(level, $"Level1 at {width}x{height}");
    }

    [Theory]
    [MemberData(nameof(TestSizes))]
    public void The_report_reads_at_every_size_and_keeps_the_score_device_time_and_buttons(int width, int height)
    {
        using var culture = new CultureScope("en-US");
        var level = new ScenesFixture("AutoTest3", width, height);
        var manager = level.Engine.Scenes.FindComponent<AutoTestManager>()!;
        level.GameManager.GameEnded = true;
        level.Host.RunUntil(() => manager.Submitted, 600, ScenesFixture.FrameTime);
        // The widest texts the report meets: five-digit figures, a long device, a warning and a long destination.
        manager.scoreText2!.Text = "99999";
        manager.deviceName!.Text = "workstation-0042";
        manager.deviceModel!.Text = "( Standard PC (Q35 + ICH9, 2009) )";
        manager.clockText!.Text = "23:59:59 P.M";
        var report = level.Engine.Scenes.FindComponent<Merla.Game.Benchmark.BenchmarkReport>()!;
        report.framesPerSecond!.Text = Merla.Game.Benchmark.BenchmarkReport.NotMeasured;
        // As many warnings as a run on a busy machine gets: a small window folds what it has no room for.
        report.warningTexts =
        [
            "Other programs used 13.9 cores during test 1: the result may be low.",
            "Other programs used 13.5 cores during test 2: the result may be low.",
            "Test 2 was drawn with 4 samples per pixel where High asks for 2: it is ranked under the count drawn.",
            "Other programs used 13.9 cores during test 3: the result may be low.",
            "Test 3 was drawn with 4 samples per pixel where Ultra asks for 8: it is ranked under the count drawn.",
        ];
        report.submission!.Text = "Score sent to board.example.org: https://board.example.org/runs/1234567";
        report.standing!.Text = "This run is better than 63 % of 1280x720 runs on the shared board.";
        foreach (var row in report.rows)
        {
            (row.Preset.Text, row.Missing.Text) = ("Medium", "");
            foreach (var figure in row.Figures) figure.Text = "99999";
            (row.OnePercentLow.Text, row.P99FrameTime.Text) = ("999.9 fps", "999.9 ms");
        }
        level.Host.Frames(2);

        Assert.True(manager.backtoMenuButton!.ActiveInHierarchy && report.share!.shareButton!.ActiveInHierarchy, $"{width}x{height}: both buttons are shown");
        foreach (var kept in new[] { manager.scoreText2, manager.fpsText2!, manager.deviceName, manager.deviceModel, manager.dateText!, manager.clockText, report.submission })
            Assert.True(kept.SceneObject.ActiveInHierarchy, $"{width}x{height}: {kept.SceneObject.Path} is shown");
        Assert.StartsWith(report.warningTexts[0], report.warnings!.Text);
        // The tests' scores, in the table or on one line; at 320x180 this run's two-line "not submitted" and two lines of
        // warnings leave no room for them (a complete run's one-line destination does).
        var scores = level.Find("BenchmarkCanvas/Report/Content/TestScores").GetComponent<Label>()!;
        Assert.True(height < 360 || level.Find("BenchmarkCanvas/Report/Content/Table").ActiveInHierarchy
            || scores.SceneObject.ActiveInHierarchy && scores.Text == "Test scores  99999  ·  99999  ·  99999", $"{width}x{height}: the tests' scores are shown");
        AssertReadable(level, $"the report at {width}x{height}");
    }

    [Fact]
    public void The_report_rearranges_itself_when_the_window_grows_and_shrinks_again()
    {
        using var culture = new CultureScope("en-US");
        var level = new ScenesFixture("AutoTest3", 320, 180);
        var manager = level.Engine.Scenes.FindComponent<AutoTestManager>()!;
        level.GameManager.GameEnded = true;
        level.Host.RunUntil(() => manager.Submitted, 600, ScenesFixture.FrameTime);
        var layout = level.Engine.Scenes.FindComponent<Scenes.Benchmark.BenchmarkReportLayout>()!;
        var table = level.Find("BenchmarkCanvas/Report/Content/Table");
        var fresh = new ScenesFixture("AutoTest3", 1280, 720);
        fresh.GameManager.GameEnded = true;
        fresh.Host.RunUntil(() => fresh.Engine.Scenes.FindComponent<AutoTestManager>()!.Submitted, 600, ScenesFixture.FrameTime);

        foreach (var (width, height, compact) in new[] { (1280, 720, false), (320, 180, true), (1280, 720, false) })
        {
            level.Engine.Rendering.SetScreenSize(width, height);
            level.Host.Frames(2);
            Assert.Equal(compact, layout.Compact);
            Assert.Equal(!compact, table.ActiveInHierarchy);
            AssertReadable(level, $"the report resized to {width}x{height}");
        }
        // Back at the full size, everything is where a report opened at that size puts it.
        var placed = level.Find("BenchmarkCanvas/Report").GetComponentsInChildren<UiRect>().Select(r => (r.SceneObject.Path, r.GetScreenRect()));
        var expected = fresh.Find("BenchmarkCanvas/Report").GetComponentsInChildren<UiRect>().Select(r => (r.SceneObject.Path, r.GetScreenRect()));
        Assert.Equal(expected, placed);
    }

    [Fact]
    public void Health_bars_are_drawn_only_inside_a_letterboxed_view()
    {
        var level = new ScenesFixture("AutoTest3", 800, 600);
        var bars = level.Find(Scenes.Battle.BattleHud.CanvasName).GetComponent<Canvas>()!;

        Assert.True(bars.ClipToView);
        Assert.Equal(new Rect(0f, 75f, 800f, 450f), bars.ClipRect);
        Assert.Equal(level.Engine.Rendering.ViewRect, bars.ClipRect);
    }

    // Window size and where the header and figures belong: in the bars above and below, in the side bars, or over the view.
    [Theory]
    [InlineData(800, 600, "bars above and below")]
    [InlineData(1024, 768, "bars above and below")]
    [InlineData(2560, 1080, "side bars")]
    [InlineData(3440, 1440, "side bars")]
    [InlineData(1280, 720, "over the view")]
    [InlineData(1920, 1080, "over the view")]
    public void The_header_and_figures_sit_in_the_letterbox_bars_or_clear_of_every_route_s_entry(int width, int height, string where)
    {
        foreach (var scene in new[] { "AutoTest1", "AutoTest2", "AutoTest3" })
        {
            var level = new ScenesFixture(scene, width, height);
            level.Host.Frames(2);
            var view = level.Engine.Rendering.ViewRect;
            var header = level.Find("TestViewCanvas/TestView/Header").GetComponent<UiRect>()!.GetScreenRect();
            var figures = level.Find("TestViewCanvas/TestView/FpsPanel").GetComponent<UiRect>()!.GetScreenRect();
            switch (where)
            {
                case "bars above and below":
                    Assert.True(header.Y >= view.Max.Y - 0.5f && figures.Max.Y <= view.Y + 0.5f, $"{scene} at {width}x{height}: {header} / {figures} against the view {view}");
                    break;
                case "side bars":
                    Assert.True(header.Max.X <= view.X + 0.5f && figures.X >= view.Max.X - 0.5f, $"{scene} at {width}x{height}: {header} / {figures} against the view {view}");
                    break;
                default:
                    foreach (var entry in RouteEntries(level))
                    {
                        Assert.False(header.Contains(entry), $"{scene} at {width}x{height}: the header {header} covers a route's entry at {entry}");
                        Assert.False(figures.Contains(entry), $"{scene} at {width}x{height}: the figures {figures} cover a route's entry at {entry}");
                    }
                    break;
            }
        }
    }

    /// <summary>Where each route comes into the view: its first points on screen, over the next 10 units of road.</summary>
    private static IEnumerable<System.Numerics.Vector2> RouteEntries(ScenesFixture level)
    {
        var view = level.Engine.Rendering.ViewRect;
        foreach (var wave in level.GameManager.Waves)
        {
            float? seen = null;
            for (float d = 0f; d <= wave.path.Length && (seen is null || d <= seen + 10f); d += 1f)
            {
                var screen = level.Camera.WorldToScreenPoint(wave.path.PointAt(d));
                var point = new System.Numerics.Vector2(screen.X, screen.Y);
                if (screen.Z <= 0f || !view.Contains(point)) continue;
                seen ??= d;
                yield return point;
            }
        }
    }

    private static Label Text(ScenesFixture level, string path) => level.Find(path).GetComponent<Label>()!;

    private static void AssertReadable(ScenesFixture level, string where)
    {
        var (regular, bold) = FontLocator.Find();
        if (regular is null) return; // nothing to measure text with on a machine without fonts
        using var fonts = new FontSet(regular, bold, new RenderStatistics());
        var texts = VisibleTexts(level.Engine).Select(label => (label, Drawn(label, fonts, out int lines), lines)).ToList();
        Assert.NotEmpty(texts);
        var screen = level.Engine.Rendering.ScreenSize;
        foreach (var (label, drawn, lines) in texts)
        {
            var box = label.UiRect.GetScreenRect();
            Assert.True(drawn.Width <= box.Width + 1f, $"{where}: \"{label.PlainText}\" ({drawn.Width:0} px) is wider than {label.SceneObject.Path} ({box.Width:0} px)");
            // A wrapped text must fit its box's height too, or its last lines run into whatever is below.
            Assert.True(lines == 1 || drawn.Height <= box.Height + 1f, $"{where}: \"{label.PlainText}\" takes {lines} lines ({drawn.Height:0} px) in {label.SceneObject.Path} ({box.Height:0} px)");
            Assert.True(drawn.X >= -0.5f && drawn.Y >= -0.5f && drawn.Max.X <= screen.X + 0.5f && drawn.Max.Y <= screen.Y + 0.5f,
                $"{where}: \"{label.PlainText}\" at {drawn} runs out of the window");
        }
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                Assert.False(Overlap(texts[i].Item2, texts[j].Item2),
                    $"{where}: \"{texts[i].label.PlainText}\" ({texts[i].label.SceneObject.Path}) overlaps \"{texts[j].label.PlainText}\" ({texts[j].label.SceneObject.Path})");
    }

    /// <summary>Labels with text that the renderer would draw: active, enabled, not faded out.</summary>
    private static IEnumerable<Label> VisibleTexts(Engine engine)
    {
        foreach (var canvas in engine.Ui.CanvasesInDrawOrder)
            foreach (var label in canvas.SceneObject.GetComponentsInChildren<Label>())
                if (label.SceneObject.ActiveInHierarchy && label.Enabled && label.PlainText.Trim().Length > 0 && label.Color.A > 0f
                    && CanvasGroup.Resolve(label.SceneObject).Alpha > 0f)
                    yield return label;
    }

    /// <summary>
    /// Where the text itself lands in window pixels, as the painter draws it: shrunk to fit its box (never below the
    /// smallest size), wrapped across it, each line placed by the alignment. The first line counts as tall as its type.
    /// </summary>
    private static Rect Drawn(Label label, FontSet fonts, out int lines)
    {
        var box = label.UiRect.GetScreenRect();
        float scale = label.UiRect.Canvas!.ScaleFactor;
        var layout = new TextLayout();
        float pixels = TextPainter.FitSize(layout, label.Runs, box.Size, label.FontSize * scale, fonts);
        lines = layout.LineCount;
        float width = layout.LineWidths.Max();
        float height = pixels + (lines - 1) * fonts.LineHeight(pixels);
        int column = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
        float x = column switch { 0 => box.X, 1 => box.X + (box.Width - width) / 2f, _ => box.Max.X - width };
        // Rows count from the top; window pixels from the bottom.
        float y = row switch { 0 => box.Max.Y - height, 1 => box.Y + (box.Height - height) / 2f, _ => box.Y };
        return new Rect(x, y, width, height);
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;
}
