using System.Numerics;
using Merla.Game.Benchmark;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes.Benchmark;

/// <summary>
/// The report after the last test, over the whole window: the final score, the device and the context
/// it was measured in, a row of figures per test, the frame-time graph of the run (the three tests side
/// by side), the date and time, and the share and back-to-menu buttons.
/// </summary>
public static class BenchmarkReportScreen
{
    public const string ScreenName = "Report";
    private const float ContentHeight = 680f;
    private const float RowHeight = 34f;
    private const float SummaryWidth = 486f;
    private const float SummaryCaptionWidth = 190f;
    private const float FactsGap = 20f;

    /// <summary>
    /// Column headings and each column's right edge, as a fraction of the row's width; a column starts
    /// where the one before it ends, so no cell reaches into its neighbour at any window width.
    /// </summary>
    private static readonly (string Heading, float Right)[] Columns =
    [
        ("TEST", 0.16f), ("PRESET", 0.32f),
        ("SCORE", 0.42f), ("AVG FPS", 0.52f), ("FRAMES/S", 0.62f), ("MIN FPS", 0.70f), ("MAX FPS", 0.78f), ("1 % LOW", 0.89f), ("99TH PCT", 1f),
    ];

    /// <summary>The first figure column: test and preset come before it.</summary>
    private const int FirstFigure = 2;

    public static SceneObject Build(SceneObject canvas, AutoTestManager manager)
    {
        var screen = UiKit.Image(canvas, ScreenName, Anchor.Stretch, Vector2.Zero, Vector2.Zero, UiTheme.Backdrop, sprite: null).SceneObject;
        // Stretched across the window up to the content's widest, a fixed height in the middle of it.
        var content = UiKit.Group(screen, "Content", new Anchor(new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f)), Vector2.Zero, new(-64f, ContentHeight));
        content.GetComponent<UiRect>()!.MaxWidth = UiTheme.MaxContentWidth;
        var report = screen.AddComponent(new BenchmarkReport { manager = manager });
        var layout = new BenchmarkReportLayout { content = content, columnRights = Columns.Select(c => c.Right).ToArray() };
        Heading(content, manager, layout);
        Summary(content, manager, report, layout);
        Table(content, report, layout);
        Graph(content, report, layout);
        // Between the graphs and the buttons: what the figures' reader must know, where the score went (with the run's page), then its standing on the shared board.
        report.warnings = UiKit.Label(content, "Warnings", "", Anchor.BottomStrip, new(0f, 128f), new(0f, 36f), UiTheme.Small, TextAlignment.MiddleCenter, UiTheme.Negative);
        report.submission = UiKit.Label(content, "Submission", "", Anchor.BottomStrip, new(0f, 100f), new(0f, 26f), UiTheme.Small, TextAlignment.MiddleCenter, UiTheme.TextDim);
        report.standing = UiKit.Label(content, "Standing", "", Anchor.BottomStrip, new(0f, 70f), new(0f, 26f), UiTheme.Small, TextAlignment.MiddleCenter, UiTheme.Text);
        // On the canvas, which is always active, so the way back to the menu can be found at any time.
        report.share = Buttons(content, manager, canvas.AddComponent(new TestManager()));
        (layout.report, layout.warnings, layout.submission, layout.standing) = (report, report.warnings, report.submission, report.standing);
        (layout.share, layout.back, layout.badge) = (report.share.shareButton!, report.share.backtoMenuButton!, report.share.googlePlay!);
        screen.AddComponent(layout);
        return screen;
    }

    private static void Heading(SceneObject content, AutoTestManager manager, BenchmarkReportLayout layout)
    {
        layout.title = UiKit.Label(content, "Title", "Benchmark result", Anchor.TopLeft, new(0f, 0f), new(500f, 44f), UiTheme.Heading, bold: true).Pivot(new(0f, 1f));
        manager.dateText = UiKit.Label(content, "Date", "", Anchor.TopRight, new(-110f, 0f), new(140f, 44f), UiTheme.Body, TextAlignment.MiddleRight).Pivot(new(1f, 1f));
        manager.clockText = UiKit.Label(content, "Clock", "", Anchor.TopRight, Vector2.Zero, new(100f, 44f), UiTheme.Body, TextAlignment.MiddleRight, bold: true).Pivot(new(1f, 1f));
        var rule = UiKit.Image(content, "Rule", Anchor.TopStrip, new(0f, -50f), new(0f, 2f), UiTheme.Line, sprite: null);
        rule.RaycastTarget = false;
        (layout.date, layout.clock, layout.rule) = (manager.dateText, manager.clockText, rule.SceneObject);
    }

    /// <summary>The score on the left; on the right the device and what the score was measured with.</summary>
    private static void Summary(SceneObject content, AutoTestManager manager, BenchmarkReport report, BenchmarkReportLayout layout)
    {
        layout.scoreCaption = UiKit.Label(content, "ScoreCaption", "FINAL SCORE", Anchor.TopLeft, new(0f, -62f), new(300f, 24f), UiTheme.Small, color: UiTheme.TextDim, bold: true).Pivot(new(0f, 1f));
        manager.scoreText2 = UiKit.Label(content, "Score", "", Anchor.TopLeft, new(0f, -86f), new(340f, 48f), UiTheme.Title, color: UiTheme.Accent, bold: true).Pivot(new(0f, 1f));
        // The two frame-rate figures under their own names: the meter's mean of per-frame rates, and frames over seconds.
        // One line each, so a caption and "not measured" both have room at the small text's floor in a small window.
        var rates = new[] { Figure(content, "Fps", "AVG FPS", 0), Figure(content, "FramesPerSecond", "Frames per second", 1) };
        (manager.fpsText2, report.framesPerSecond) = (rates[0].Value, rates[1].Value);

        var facts = UiKit.Group(content, "Facts", new Anchor(new(0f, 1f), new(1f, 1f), new(0f, 1f)), new(SummaryWidth + FactsGap, -62f), new(-SummaryWidth - FactsGap, 112f));
        manager.deviceName = UiKit.Label(facts, "DeviceName", "", Anchor.TopStrip, Vector2.Zero, new(0f, 28f), UiTheme.Body, bold: true);
        manager.deviceModel = UiKit.Label(facts, "DeviceModel", "", Anchor.TopStrip, new(0f, -26f), new(0f, 22f), UiTheme.Small, color: UiTheme.TextDim);
        var context = new[] { Fact(facts, "Graphics", "Graphics", 2), Fact(facts, "RenderSize", "Render size", 3), Fact(facts, "Presets", "Presets", 4) };
        (report.graphics, report.renderSize, report.presets) = (context[0].Value, context[1].Value, context[2].Value);
        (layout.score, layout.rates, layout.facts, layout.deviceName, layout.deviceModel, layout.context) =
            (manager.scoreText2, rates, facts, manager.deviceName, manager.deviceModel, context);
    }

    private static (Label Caption, Label Value) Figure(SceneObject content, string name, string caption, int line)
    {
        float y = -136f - line * 24f;
        var label = UiKit.Label(content, name + "Caption", caption, Anchor.TopLeft, new(0f, y), new(SummaryCaptionWidth, 24f), UiTheme.Small, color: UiTheme.TextDim).Pivot(new(0f, 1f));
        return (label, UiKit.Label(content, name, "", Anchor.TopLeft, new(SummaryCaptionWidth, y), new(SummaryWidth - SummaryCaptionWidth, 24f), UiTheme.Body, bold: true)
            .Pivot(new(0f, 1f)));
    }

    private static (Label Caption, Label Value) Fact(SceneObject facts, string name, string caption, int line)
    {
        float y = -4f - line * 22f;
        var label = UiKit.Label(facts, name + "Caption", caption, Anchor.TopLeft, new(0f, y), new(120f, 22f), UiTheme.Small, color: UiTheme.TextDim).Pivot(new(0f, 1f));
        return (label, UiKit.Label(facts, name, "", new Anchor(new(0f, 1f), new(1f, 1f), new(0f, 1f)), new(120f, y), new(-120f, 22f), UiTheme.Small, bold: true));
    }

    /// <summary>A heading row and one row per test: name and preset, then the figures right-aligned in their columns.</summary>
    private static void Table(SceneObject content, BenchmarkReport report, BenchmarkReportLayout layout)
    {
        var table = UiKit.Group(content, "Table", Anchor.TopStrip, new(0f, -186f), new(0f, RowHeight * (AutoTestManager.LastTest + 1)));
        var head = UiKit.Group(table, "Head", Anchor.TopStrip, Vector2.Zero, new(-24f, RowHeight));
        (layout.table, layout.head, layout.headings) = (table, head, new Label[Columns.Length]);
        for (int c = 0; c < Columns.Length; c++)
            layout.headings[c] = Cell(head, Columns[c].Heading, Columns[c].Heading, c, UiTheme.TextDim, bold: true, size: UiTheme.Small);
        for (int i = 0; i < AutoTestManager.LastTest; i++)
        {
            var row = UiKit.Panel(table, "Row" + TextForms.Int(i + 1), Anchor.TopStrip, new(0f, -(i + 1) * RowHeight), new(0f, RowHeight - 4f), UiTheme.PanelRaised).SceneObject;
            var cells = UiKit.Group(row, "Cells", Anchor.Stretch, Vector2.Zero, new(-24f, 0f));
            var labels = new Label[Columns.Length];
            labels[0] = Cell(cells, "Test", "Test " + TextForms.Int(i + 1), 0, UiTheme.Text, bold: true);
            labels[1] = Cell(cells, "Preset", "", 1, UiTheme.Text);
            for (int c = FirstFigure; c < Columns.Length; c++)
                labels[c] = Cell(cells, Columns[c].Heading, "", c, c == FirstFigure ? UiTheme.Accent : UiTheme.Text, bold: c == FirstFigure);
            var missing = UiKit.Label(cells, "Missing", "", new Anchor(new(Columns[FirstFigure - 1].Right, 0.5f), new(1f, 0.5f), new(0f, 0.5f)), new(12f, 0f),
                new(-12f, RowHeight - 4f), UiTheme.Body, TextAlignment.MiddleLeft, UiTheme.TextDim);
            report.rows.Add(new ReportRow(labels[0], labels[1], labels[2], labels[3], labels[4], labels[5], labels[6], labels[7], labels[8], missing));
            layout.rows.Add((row, labels, missing));
        }
        layout.testScores = UiKit.Label(content, "TestScores", "", Anchor.TopLeft, Vector2.Zero, new(0f, RowHeight), UiTheme.Small, TextAlignment.MiddleLeft, bold: true);
    }

    /// <summary>The cell of column <paramref name="column"/>: the test and preset left-aligned from the column's start, figures right-aligned to its end.</summary>
    private static Label Cell(SceneObject row, string name, string text, int column, Platform.Rendering.Color color, bool bold = false, int size = UiTheme.Body)
    {
        float from = column == 0 ? 0f : Columns[column - 1].Right, to = Columns[column].Right;
        bool right = column >= FirstFigure;
        var anchor = new Anchor(new(from, 0.5f), new(to, 0.5f), new(right ? 1f : 0f, 0.5f));
        return UiKit.Label(row, name, text, anchor, new(right ? 0f : 12f, 0f), new(-12f, RowHeight - 4f), size, right ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft, color, bold);
    }

    /// <summary>One graph per test in a row of three, each on a panel with its scale and caption.</summary>
    private static void Graph(SceneObject content, BenchmarkReport report, BenchmarkReportLayout layout)
    {
        layout.graphTitle = UiKit.Label(content, "GraphTitle", "FRAME TIME", Anchor.TopLeft, new(0f, -336f), new(200f, 24f), UiTheme.Small, color: UiTheme.TextDim, bold: true).Pivot(new(0f, 1f));
        layout.graphNote = UiKit.Label(content, "GraphNote", "the longest frame of each slice of the test, lower is smoother", Anchor.TopLeft, new(130f, -336f), new(700f, 24f),
            UiTheme.Small, color: UiTheme.TextDim).Pivot(new(0f, 1f));
        var row = layout.graphs = UiKit.Group(content, "Graphs", Anchor.TopStrip, new(0f, -364f), new(0f, 150f));
        int tests = AutoTestManager.LastTest;
        for (int i = 0; i < tests; i++)
        {
            var anchor = new Anchor(new(i / (float)tests, 0f), new((i + 1) / (float)tests, 1f), new(0.5f, 0.5f));
            var (plot, caption) = UiKit.FrameTimeGraph(row, "Test" + TextForms.Int(i + 1), anchor, Vector2.Zero, new(-12f, 0f), BenchmarkReport.GraphPoints);
            report.graphs.Add(plot);
            report.graphCaptions.Add(caption);
        }
    }

    /// <summary>Share and back to the menu; while the picture is taken the store badge stands in for them.</summary>
    private static Screenshot Buttons(SceneObject content, AutoTestManager manager, TestManager menu)
    {
        manager.backtoMenuButton = UiKit.Button(content, "BackToMenu", "Back to menu", Anchor.Bottom, new(130f, 0f), new(240f, 56f), menu.ReturnMainMenu, UiTheme.Accent)
            .Pivot(new(0.5f, 0f)).SceneObject;
        var badge = UiKit.Panel(content, "GooglePlay", Anchor.Bottom, Vector2.Zero, new(500f, 56f), UiTheme.PanelRaised).Pivot(new(0.5f, 0f)).SceneObject;
        UiKit.Image(badge, "Mark", Anchor.Left, new(14f, 0f), new(32f, 32f), UiTheme.Accent, Sprites.Star).Pivot(new(0f, 0.5f)).RaycastTarget = false;
        UiKit.Label(badge, "Text", "MERLA Benchmark  ·  get it at merla-benchmark.app", Anchor.Stretch, new(22f, 0f), new(-60f, 0f),
            UiTheme.Small, TextAlignment.MiddleCenter, bold: true);
        badge.SetActive(false);
        var share = new Screenshot { googlePlay = badge, backtoMenuButton = manager.backtoMenuButton };
        share.shareButton = UiKit.Button(content, "Share", "Share result", Anchor.Bottom, new(-130f, 0f), new(240f, 56f), share.createSSandShare)
            .Pivot(new(0.5f, 0f)).SceneObject;
        content.AddComponent(share);
        return share;
    }
}
