using System.Numerics;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes;

internal static partial class MainMenuScene
{
    public const int ScoreRows = 10;
    public const int HistoryRows = 10;
    public const int ComparisonLines = 13;
    private const float ScoreRowHeight = 44f;
    private const float ComparisonLineHeight = 24f;
    private const float ListTop = -150f;

    // Where two runs differ can take three lines when renderer names are long; the figures start below them.
    private const float DifferencesHeight = 60f;
    private const float FiguresTop = ListTop - 52f - DifferencesHeight;

    // Columns of a best-scores row (712 wide on the 1280x720 canvas): 40 characters of a device's name
    // at body size, and a score of 7 digits at the right.
    private const float BestNameX = 64f;
    private const float BestNameWidth = 520f;
    private const float BestRendererWidth = 352f;
    private const float BestScoreWidth = 120f;

    // Columns of a row of this machine's runs.
    private const float HistoryDateX = 40f;
    private const float HistoryScoreX = 184f;
    private const float HistoryTestX = 284f;
    private const float HistoryTestWidth = 82f;
    private const float HistorySizeX = 532f;

    /// <summary>
    /// The score board sits on a canvas of its own that survives scene loads. A board kept from an
    /// earlier visit to the menu is replaced, so there is only ever one. Two tabs: the best scores,
    /// and this machine's runs with the comparison of two of them.
    /// </summary>
    private static SceneObject BuildScoreBoard(Engine engine, MainMenuManager hub)
    {
        if (engine.Scenes.Find(ScoreBoardCanvasName) is { } earlier) engine.Scenes.Destroy(earlier);
        var canvas = UiKit.Canvas(engine, ScoreBoardCanvasName, sortOrder: 1);
        var panel = SlidingPanel(UiKit.Stage(canvas), "ScoreBoardPanel", "Score board", "The best window runs, and this machine's own", hub.ToggleScoreBoard);
        var animator = panel.GetComponent<Animator>();

        var best = UiKit.Group(panel, "Best", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var view = panel.AddComponent(new ScoreBoardView { panelAnimator = animator });
        BestList(best, view);
        var history = UiKit.Group(panel, "History", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var runs = panel.AddComponent(new RunHistoryView { panelAnimator = animator, tab = history });
        HistoryList(history, runs);
        Comparison(history, runs);
        Tabs(panel, best, history, runs);

        canvas.AddComponent(new DontDestroyUI { uIController = view });
        return panel;
    }

    private static void Tabs(SceneObject panel, SceneObject best, SceneObject history, RunHistoryView runs)
    {
        var tabs = panel.AddComponent(new ScoreBoardTabs { best = best, history = history, onFace = UiTheme.Accent, offFace = UiTheme.ButtonFace });
        tabs.bestTab = TabButton(panel, "BestTab", "Best scores", 24f, tabs.ShowBest);
        tabs.historyTab = TabButton(panel, "HistoryTab", "This machine", 204f, tabs.ShowHistory);
        runs.status = UiKit.Label(history, "HistoryStatus", "", Anchor.TopRight, new(-24f, -104f), new(360f, 36f), UiTheme.Small, TextAlignment.MiddleRight, UiTheme.TextDim)
            .Pivot(new(1f, 1f));
        tabs.ShowBest();
    }

    private static UiImage TabButton(SceneObject panel, string name, string caption, float x, Action show) =>
        UiKit.Button(panel, name, caption, Anchor.TopLeft, new(x, -104f), new(170f, 36f), show, fontSize: UiTheme.Small).Pivot(new(0f, 1f))
            .SceneObject.GetComponent<UiImage>()!;

    private static void BestList(SceneObject best, ScoreBoardView view)
    {
        RankingChoice(best, view);
        var header = UiKit.Group(best, "ColumnHeads", Anchor.TopStrip, new(0f, ListTop), new(-48f, 28f));
        Head(header, "RankHead", "#", 16f, 36f, TextAlignment.MiddleCenter);
        Head(header, "NameHead", "DEVICE  ·  GRAPHICS  ·  DATE", BestNameX, BestNameWidth);
        UiKit.Label(header, "ScoreHead", "SCORE", Anchor.Right, new(-16f, 0f), new(BestScoreWidth, 28f), UiTheme.Small, TextAlignment.MiddleRight, UiTheme.TextDim, bold: true)
            .Pivot(new(1f, 0.5f));

        var rows = UiKit.Group(best, "Rows", Anchor.TopStrip, new(0f, ListTop - 28f), new(-48f, ScoreRows * ScoreRowHeight));
        for (int i = 0; i < ScoreRows; i++) view.rows.Add(ScoreRowAt(rows, i));
        view.status = UiKit.Label(best, "Status", "", Anchor.BottomStrip, new(0f, 24f), new(-48f, 32f), UiTheme.Small, TextAlignment.MiddleCenter, UiTheme.TextDim);
    }

    /// <summary>The ranking on screen between the buttons that step to the previous and the next one, at the tabs' height on the right.</summary>
    private static void RankingChoice(SceneObject best, ScoreBoardView view)
    {
        const float button = 40f, caption = 240f, gap = 8f;
        UiKit.Button(best, "NextRanking", ">", Anchor.TopRight, new(-24f, -104f), new(button, 36f), view.NextRanking, fontSize: UiTheme.Small).Pivot(new(1f, 1f));
        view.ranking = UiKit.Label(best, "Ranking", "", Anchor.TopRight, new(-24f - button - gap, -104f), new(caption, 36f), UiTheme.Small, TextAlignment.MiddleCenter,
            UiTheme.Text, bold: true).Pivot(new(1f, 1f));
        UiKit.Button(best, "PreviousRanking", "<", Anchor.TopRight, new(-24f - button - caption - 2 * gap, -104f), new(button, 36f), view.PreviousRanking,
            fontSize: UiTheme.Small).Pivot(new(1f, 1f));
    }

    private static void Head(SceneObject header, string name, string text, float x, float width, TextAlignment alignment = TextAlignment.MiddleLeft) =>
        UiKit.Label(header, name, text, Anchor.Left, new(x, 0f), new(width, 28f), UiTheme.Small, alignment, UiTheme.TextDim, bold: true).Pivot(new(0f, 0.5f));

    /// <summary>
    /// A row with the rank badge (shown on ranks 1 to 3) and the rank number over it, the device (up to
    /// 40 characters) over its renderer and date, and the score (up to 7 digits) on the right. Every run
    /// of a ranking has its render size and clock, so those head the ranking instead of each row.
    /// </summary>
    private static ScoreRow ScoreRowAt(SceneObject rows, int index)
    {
        var row = UiKit.Panel(rows, "Row" + index, Anchor.TopStrip, new(0f, -index * ScoreRowHeight), new(0f, ScoreRowHeight - 4f), UiTheme.PanelRaised).SceneObject;
        var badge = UiKit.Image(row, "Badge", Anchor.Left, new(16f, 0f), new(36f, 36f), Color.White, sprite: null).Pivot(new(0f, 0.5f));
        badge.Enabled = false;
        badge.RaycastTarget = false;
        // The best three rows sit on their medals, so their numbers are dark.
        var rank = UiKit.Label(row, "No", "", Anchor.Left, new(16f, 0f), new(36f, 36f), UiTheme.Body, TextAlignment.MiddleCenter,
            index < 3 ? UiTheme.Backdrop : UiTheme.Text, bold: true).Pivot(new(0f, 0.5f));
        row.AddComponent(new RankingSystem { ranks = [Sprites.Badge1, Sprites.Badge2, Sprites.Badge3], image = badge, no = rank });
        var name = Cell(row, "Name", BestNameX, 9f, BestNameWidth, UiTheme.Body, UiTheme.Text, bold: true);
        var renderer = Cell(row, "Renderer", BestNameX, -10f, BestRendererWidth, UiTheme.Small, UiTheme.TextDim);
        var date = Cell(row, "Date", BestNameX + BestRendererWidth + 8f, -10f, BestNameWidth - BestRendererWidth - 8f, UiTheme.Small, UiTheme.TextDim);
        var score = UiKit.Label(row, "Score", "", Anchor.Right, new(-16f, 0f), new(BestScoreWidth, 36f), UiTheme.Body, TextAlignment.MiddleRight, UiTheme.Accent, bold: true)
            .Pivot(new(1f, 0.5f));
        row.SetActive(false);
        return new ScoreRow(row, rank, name, score, renderer, date);
    }

    // Names and renderers come from other machines: shown as they are, never read as markup.
    private static Label Cell(SceneObject row, string name, float x, float y, float width, int fontSize, Color color, bool bold = false,
        TextAlignment alignment = TextAlignment.MiddleLeft)
    {
        var label = UiKit.Label(row, name, "", Anchor.Left, new(x, y), new(width, 22f), fontSize, alignment, color, bold).Pivot(new(0f, 0.5f));
        label.RichText = false;
        return label;
    }

    /// <summary>This machine's runs, newest first, each a button that picks it for the comparison.</summary>
    private static void HistoryList(SceneObject history, RunHistoryView runs)
    {
        var list = UiKit.Group(history, "List", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        runs.list = list;
        var header = UiKit.Group(list, "ColumnHeads", Anchor.TopStrip, new(0f, ListTop), new(-48f, 28f));
        Head(header, "DateHead", "DATE", HistoryDateX, 140f);
        Head(header, "ScoreHead", "SCORE", HistoryScoreX, 96f);
        for (int t = 0; t < 3; t++) Head(header, "Test" + (t + 1) + "Head", "TEST " + (t + 1), HistoryTestX + t * HistoryTestWidth, HistoryTestWidth);
        Head(header, "SizeHead", "SIZE  ·  CLOCK", HistorySizeX, 170f);

        var rows = UiKit.Group(list, "Rows", Anchor.TopStrip, new(0f, ListTop - 28f), new(-48f, HistoryRows * ScoreRowHeight));
        for (int i = 0; i < HistoryRows; i++) runs.rows.Add(HistoryRowAt(rows, i, runs));
    }

    /// <summary>A run: its pick mark, date, score (up to 7 digits), each test's score, and its render size over its clock.</summary>
    private static HistoryRow HistoryRowAt(SceneObject rows, int index, RunHistoryView runs)
    {
        var button = UiKit.Button(rows, "Run" + index, "", Anchor.TopStrip, new(0f, -index * ScoreRowHeight), new(0f, ScoreRowHeight - 4f), () => runs.Pick(index),
            UiTheme.PanelRaised);
        var row = button.SceneObject;
        var mark = Cell(row, "Mark", 8f, 0f, 28f, UiTheme.Body, UiTheme.Accent, bold: true, TextAlignment.MiddleCenter);
        var date = Cell(row, "Date", HistoryDateX, 0f, 140f, UiTheme.Small, UiTheme.Text);
        var score = Cell(row, "Score", HistoryScoreX, 0f, 96f, UiTheme.Body, UiTheme.Accent, bold: true);
        var tests = new Label[3];
        for (int t = 0; t < tests.Length; t++) tests[t] = Cell(row, "Test" + (t + 1), HistoryTestX + t * HistoryTestWidth, 0f, HistoryTestWidth - 4f, UiTheme.Small, UiTheme.Text);
        var size = Cell(row, "Size", HistorySizeX, 9f, 170f, UiTheme.Small, UiTheme.Text);
        var clock = Cell(row, "Clock", HistorySizeX, -10f, 170f, UiTheme.Small, UiTheme.TextDim);
        row.SetActive(false);
        return new HistoryRow(row, mark, date, score, tests, size, clock);
    }

    /// <summary>Two picked runs side by side: what each is, where they differ, and figure by figure the change from A to B.</summary>
    private static void Comparison(SceneObject history, RunHistoryView runs)
    {
        var group = UiKit.Group(history, "Comparison", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        runs.comparison = group;
        UiKit.Button(group, "BackToList", "Back to list", Anchor.TopRight, new(-24f, -104f), new(150f, 36f), runs.BackToList, fontSize: UiTheme.Small).Pivot(new(1f, 1f));
        runs.viewSwitch = Caption(UiKit.Button(group, "FrameTimes", RunHistoryView.ShowGraphs, Anchor.TopRight, new(-186f, -104f), new(150f, 36f), runs.SwitchView,
            fontSize: UiTheme.Small).Pivot(new(1f, 1f)));
        runs.runA = Line(group, "RunA", ListTop, UiTheme.Small, UiTheme.Text);
        runs.runB = Line(group, "RunB", ListTop - 24f, UiTheme.Small, UiTheme.Text);
        runs.differences = UiKit.Label(group, "Differences", "", Anchor.TopStrip, new(0f, ListTop - 50f), new(-48f, DifferencesHeight), UiTheme.Small,
            TextAlignment.UpperLeft, UiTheme.Negative);

        var figures = UiKit.Group(group, "Figures", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        runs.figuresView = figures;
        ComparisonGraphs(group, runs);
        var header = UiKit.Group(figures, "ColumnHeads", Anchor.TopStrip, new(0f, FiguresTop), new(-48f, 28f));
        Head(header, "FigureHead", "FIGURE", 12f, 260f);
        Head(header, "AHead", "A", 300f, 120f, TextAlignment.MiddleRight);
        Head(header, "BHead", "B", 440f, 120f, TextAlignment.MiddleRight);
        Head(header, "ChangeHead", "B VS A", 580f, 120f, TextAlignment.MiddleRight);
        var lines = UiKit.Group(figures, "Lines", Anchor.TopStrip, new(0f, FiguresTop - 28f), new(-48f, ComparisonLines * ComparisonLineHeight));
        for (int i = 0; i < ComparisonLines; i++)
        {
            var line = UiKit.Panel(lines, "Line" + i, Anchor.TopStrip, new(0f, -i * ComparisonLineHeight), new(0f, ComparisonLineHeight - 2f),
                i % 2 == 0 ? UiTheme.PanelRaised : UiTheme.Panel.WithAlpha(1f)).SceneObject;
            runs.lines.Add(new ComparisonLine(line,
                Cell(line, "Figure", 12f, 0f, 280f, UiTheme.Small, UiTheme.Text),
                Cell(line, "A", 300f, 0f, 120f, UiTheme.Small, UiTheme.Text, alignment: TextAlignment.MiddleRight),
                Cell(line, "B", 440f, 0f, 120f, UiTheme.Small, UiTheme.Text, alignment: TextAlignment.MiddleRight),
                Cell(line, "Change", 580f, 0f, 120f, UiTheme.Small, UiTheme.TextDim, bold: true, TextAlignment.MiddleRight)));
        }
        group.SetActive(false);
    }

    /// <summary>In place of the figures: each test's frame-time graph, A's row over B's, all on one scale.</summary>
    private static void ComparisonGraphs(SceneObject group, RunHistoryView runs)
    {
        var graphs = UiKit.Group(group, "Graphs", Anchor.TopStrip, new(0f, FiguresTop), new(-48f, 28f + ComparisonLines * ComparisonLineHeight));
        runs.graphsView = graphs;
        int tests = AutoTestManager.LastTest;
        for (int pick = 0; pick < 2; pick++)
            for (int t = 0; t < tests; t++)
            {
                var anchor = new Anchor(new(t / (float)tests, 0.5f - pick * 0.5f), new((t + 1) / (float)tests, 1f - pick * 0.5f), new(0.5f, 0.5f));
                var (plot, caption) = UiKit.FrameTimeGraph(graphs, (pick == 0 ? "A" : "B") + "Test" + (t + 1), anchor, Vector2.Zero, new(-12f, -10f), FrameTimeSeries.MaxPoints);
                runs.graphs.Add(plot);
                runs.graphCaptions.Add(caption);
            }
        graphs.SetActive(false);
    }

    private static Label Line(SceneObject parent, string name, float y, int fontSize, Color color) =>
        UiKit.Label(parent, name, "", Anchor.TopStrip, new(0f, y), new(-48f, 24f), fontSize, TextAlignment.MiddleLeft, color);
}
