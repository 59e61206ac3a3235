using System.Numerics;
using Merla.Game.Benchmark;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes.Benchmark;

/// <summary>
/// Keeps the report readable in any window. Where the canvas has room for the whole report it keeps the
/// arrangement <see cref="BenchmarkReportScreen"/> built; in a smaller one (the canvas never shrinks its
/// type below the smallest drawn, so a small window has few units) it stacks the parts tighter, in
/// smaller type, with fewer table columns, and leaves out the least needed parts that cannot fit:
/// first the graphs, then the measuring context, the standing and the table. The score, the frame
/// rates, the device, the date and time, where the score went and the buttons always stay.
/// </summary>
public sealed class BenchmarkReportLayout : Behaviour
{
    /// <summary>The least canvas units the whole report needs; below either the compact arrangement is used.</summary>
    public static readonly Vector2 FullSize = new(1100f, 720f);

    private const float Margin = 8f;
    private const float Gap = 6f;
    private const float Line = 22f;
    private const float HeadingHeight = 28f;
    private const float ButtonHeight = 32f;
    private const float ButtonWidth = 200f;
    private const float GraphHeight = 110f;
    // Narrower than this, the device goes beside the score and the two frame rates below them.
    private const float TwoColumnWidth = 640f;
    // Narrower than this, the table keeps only the test, preset, score and the two frame rates.
    private const float AllColumnsWidth = 1000f;
    private const float GraphNoteWidth = 820f;
    // The smallest type's mean advance a character and its lines' spacing in window pixels, generously, for the texts that may wrap.
    private const float CharPixels = 6.2f;
    private const float LinePixels = 13.75f;

    /// <summary>The compact table's columns, as indices into the full table's, and each one's right edge.</summary>
    private static readonly (int Column, float Right)[] CompactColumns = [(0, 0.18f), (1, 0.42f), (2, 0.60f), (3, 0.80f), (4, 1f)];

    public SceneObject content = null!;
    public Label title = null!, date = null!, clock = null!;
    public SceneObject rule = null!;
    public Label scoreCaption = null!, score = null!;
    /// <summary>AVG FPS and frames per second: caption and value each.</summary>
    public (Label Caption, Label Value)[] rates = [];
    public SceneObject facts = null!;
    public Label deviceName = null!, deviceModel = null!;
    /// <summary>Graphics, render size and presets: caption and value each.</summary>
    public (Label Caption, Label Value)[] context = [];
    public SceneObject table = null!, head = null!;
    /// <summary>The tests' scores on one line, in place of the table where it cannot fit.</summary>
    public Label testScores = null!;
    public Label[] headings = [];
    /// <summary>Per test: its row panel, its cells by column and its "not measured" line.</summary>
    public List<(SceneObject Row, Label[] Cells, Label Missing)> rows = [];
    public float[] columnRights = [];
    public Label graphTitle = null!, graphNote = null!;
    public SceneObject graphs = null!;
    public BenchmarkReport report = null!;
    public Label warnings = null!, submission = null!, standing = null!;
    public SceneObject share = null!, back = null!, badge = null!;

    private readonly List<(UiRect Rect, Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Position, Vector2 Size, float MaxWidth)> _full = [];
    private readonly List<(Label Label, int Size)> _fullType = [];
    private (Vector2 Canvas, bool Filled, int Warnings, int Submission) _laidOutFor = (new(-1f, -1f), false, 0, 0);

    public bool Compact { get; private set; }

    protected override void Start()
    {
        foreach (var rect in SceneObject.GetComponentsInChildren<UiRect>(includeInactive: true))
            _full.Add((rect, rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta, rect.MaxWidth));
        foreach (var label in SceneObject.GetComponentsInChildren<Label>(includeInactive: true)) _fullType.Add((label, label.FontSize));
        Layout();
    }

    protected override void Update()
    {
        // Again once the warnings and the score's destination are known: a compact report makes room for them.
        if ((CanvasSize(), report.Filled, report.warningTexts.Count, submission.Text.Length) != _laidOutFor) Layout();
    }

    /// <summary>Arranges the report for the canvas in force now.</summary>
    public void Layout()
    {
        var size = CanvasSize();
        _laidOutFor = (size, report.Filled, report.warningTexts.Count, submission.Text.Length);
        RestoreFull();
        warnings.Text = BenchmarkReport.JoinedWarnings(report.warningTexts);
        Compact = size.X < FullSize.X || size.Y < FullSize.Y;
        if (Compact) LayOutCompact(size - new Vector2(2f * Margin));
        else warnings.Text = FoldedWarnings(warnings.UiRect.GetCanvasRect().Size);
    }

    private Vector2 CanvasSize() => SceneObject.GetComponent<UiRect>()!.Canvas?.CanvasRect.Size ?? FullSize;

    private void RestoreFull()
    {
        foreach (var (rect, min, max, pivot, position, size, maxWidth) in _full)
            (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta, rect.MaxWidth) = (min, max, pivot, position, size, maxWidth);
        foreach (var (label, size) in _fullType) label.FontSize = size;
        foreach (var part in Droppable()) part.SetActive(true);
        foreach (var cell in headings.Concat(rows.SelectMany(r => r.Cells))) cell.SceneObject.SetActive(true);
        testScores.SceneObject.SetActive(false);
    }

    private IEnumerable<SceneObject> Droppable() =>
        new[] { table, graphs, graphTitle.SceneObject, graphNote.SceneObject, standing.SceneObject }
            .Concat(context.SelectMany(c => new[] { c.Caption.SceneObject, c.Value.SceneObject }));

    /// <summary>Top to bottom in <paramref name="room"/> canvas units, the buttons on the bottom edge; what does not fit is left out, least needed first.</summary>
    private void LayOutCompact(Vector2 room)
    {
        var contentRect = content.GetComponent<UiRect>()!;
        UiKit.Place(contentRect, Anchor.Stretch, Vector2.Zero, new(-2f * Margin, -2f * Margin));
        contentRect.MaxWidth = float.PositiveInfinity;
        foreach (var (label, _) in _fullType) label.FontSize = Math.Min(label.FontSize, UiTheme.Body);
        date.FontSize = clock.FontSize = UiTheme.Small;
        float width = room.X;
        bool twoColumns = width >= TwoColumnWidth;

        float y = Heading(width);
        y = twoColumns ? Summary(width, y) : NarrowSummary(width, y);
        float bottom = room.Y - ButtonHeight - Gap;
        Buttons(width, room.Y);

        // Below the summary: the warnings and where the score went always; the rest in order of need,
        // each only when it still fits above the buttons.
        float free = bottom - y;
        float submissionHeight = Lines(submission.PlainText, width, ref free);
        // The tests' scores: the table where it fits with a line to spare for the warnings, else one line of scores.
        bool showTable = Take(ref free, 4f * Line + Gap + Line);
        if (showTable) free += Line;
        // The one line of scores never leaves the warnings less than two lines.
        testScores.Text = "Test scores  " + string.Join("  ·  ", report.rows.Select(r => r.Score.Text.Length > 0 ? r.Score.Text : BenchmarkReport.NotMeasured));
        float scoresHeight = LinesHeight(testScores.PlainText, width);
        float warningsLeast = warnings.PlainText.Length == 0 ? 0f : MathF.Min(LinesHeight(warnings.PlainText, width), 2f * LinePixels / Scale);
        bool showScores = !showTable && free - warningsLeast >= scoresHeight;
        if (showScores) free -= scoresHeight;
        // The warnings get up to all the room left; where that is too little, the first ones and how many more.
        float warningsHeight = Lines(warnings.PlainText, width, ref free);
        warnings.Text = FoldedWarnings(new(width, warningsHeight));
        bool showContext = twoColumns || Take(ref free, 3f * Line + Gap);
        bool showStanding = Take(ref free, Line);
        bool showGraphs = Take(ref free, Line + GraphHeight + Gap);

        if (!twoColumns && showContext) y = Context(facts.GetComponent<UiRect>()!, y) + Gap;
        foreach (var (caption, value) in context)
        {
            caption.SceneObject.SetActive(showContext);
            value.SceneObject.SetActive(showContext);
        }
        if (showTable) y = Table(width, y) + Gap;
        table.SetActive(showTable);
        testScores.SceneObject.SetActive(showScores);
        if (showScores)
        {
            Put(testScores, 0f, y, width, scoresHeight);
            y += scoresHeight + Gap;
        }
        if (showGraphs) y = Graphs(width, y) + Gap;
        foreach (var part in new[] { graphs, graphTitle.SceneObject }) part.SetActive(showGraphs);
        if (!showGraphs) graphNote.SceneObject.SetActive(false);

        Put(warnings, 0f, y, width, warningsHeight);
        Put(submission, 0f, y + warningsHeight, width, submissionHeight);
        Put(standing, 0f, y + warningsHeight + submissionHeight, width, Line);
        standing.SceneObject.SetActive(showStanding);
    }

    /// <summary>A box for <paramref name="text"/> wrapped across <paramref name="width"/> units of small type: none for no text, else one line at least and as many as it takes while <paramref name="free"/> lasts.</summary>
    private float Lines(string text, float width, ref float free)
    {
        float height = text.Length == 0 ? 0f : MathF.Max(Line, MathF.Min(free, LinesHeight(text, width)));
        free -= height;
        return height;
    }

    /// <summary>How tall <paramref name="text"/> is in the smallest type across <paramref name="width"/> units: a line at least.</summary>
    private float LinesHeight(string text, float width) => MathF.Max(Line, MathF.Max(1f, EstimatedLines(text, width)) * LinePixels / Scale);

    private float Scale => SceneObject.GetComponent<UiRect>()!.Canvas?.ScaleFactor ?? 1f;

    /// <summary>About how many lines of the smallest type <paramref name="text"/> takes across <paramref name="width"/> canvas units.</summary>
    private float EstimatedLines(string text, float width) => MathF.Ceiling(text.Length * CharPixels / (width * Scale));

    /// <summary>As many whole warnings as fit a box of <paramref name="box"/> canvas units, then how many more there are; at least the first.</summary>
    private string FoldedWarnings(Vector2 box)
    {
        var all = report.warningTexts;
        float width = box.X;
        int lines = (int)MathF.Max(1f, MathF.Floor(box.Y * Scale / LinePixels));
        for (int shown = all.Count; shown > 1; shown--)
        {
            string text = BenchmarkReport.JoinedWarnings(all.Take(shown)) + More(all.Count - shown);
            if (EstimatedLines(text, width) <= lines) return text;
        }
        return all.Count == 0 ? "" : all[0] + More(all.Count - 1);
    }

    private static string More(int more) => more == 0 ? "" : more == 1 ? "  (1 more warning)" : "  (" + TextForms.Int(more) + " more warnings)";

    private static bool Take(ref float free, float height)
    {
        if (free < height) return false;
        free -= height;
        return true;
    }

    private float Heading(float width)
    {
        const float clockWidth = 112f, dateWidth = 96f;
        Put(title, 0f, 0f, width - clockWidth - dateWidth, HeadingHeight);
        Put(date, width - clockWidth - dateWidth, 0f, dateWidth, HeadingHeight);
        Put(clock, width - clockWidth, 0f, clockWidth, HeadingHeight);
        Put(rule.GetComponent<UiRect>()!, 0f, HeadingHeight + 2f, width, 2f);
        return HeadingHeight + 4f + Gap;
    }

    /// <summary>The score and frame rates on the left, the device and what it was measured with on the right, one line each.</summary>
    private float Summary(float width, float y)
    {
        float left = MathF.Min(340f, width * 0.45f);
        float top = ScoreBlock(y, left);
        Rates(y + top, left);
        var factsRect = facts.GetComponent<UiRect>()!;
        Put(factsRect, left + 2f * Gap, y, width - left - 2f * Gap, 5f * Line);
        Put(deviceName, 0f, 0f, width - left - 2f * Gap, Line);
        Put(deviceModel, 0f, Line, width - left - 2f * Gap, Line);
        ContextLines(2f * Line, width - left - 2f * Gap);
        return y + MathF.Max(top + 2f * Line, 5f * Line) + Gap;
    }

    /// <summary>The score with the device beside it, the two frame rates on one line below; the measuring context, if it fits, comes after.</summary>
    private float NarrowSummary(float width, float y)
    {
        const float scoreWidth = 170f;
        float top = ScoreBlock(y, scoreWidth);
        // The facts group spans the summary, so the context lines can follow the rates in it.
        Put(facts.GetComponent<UiRect>()!, 0f, y, width, top + 4f * Line);
        Put(deviceName, scoreWidth + Gap, 0f, width - scoreWidth - Gap, Line);
        // The model may take two lines.
        Put(deviceModel, scoreWidth + Gap, Line, width - scoreWidth - Gap, top - Line);
        // The two rates side by side on one line.
        const float firstCaption = 72f, firstValue = 112f;
        float secondCaption = MathF.Min(150f, (width - firstCaption - firstValue) / 2f + 12f);
        var (avgCaption, avg) = rates[0];
        var (framesCaption, frames) = rates[1];
        Put(avgCaption, 0f, y + top, firstCaption, Line);
        Put(avg, firstCaption, y + top, firstValue, Line);
        Put(framesCaption, firstCaption + firstValue, y + top, secondCaption, Line);
        Put(frames, firstCaption + firstValue + secondCaption, y + top, width - firstCaption - firstValue - secondCaption, Line);
        avg.FontSize = frames.FontSize = UiTheme.Small;
        return y + top + Line + Gap;
    }

    private float ScoreBlock(float y, float width)
    {
        Put(scoreCaption, 0f, y, width, 18f);
        score.FontSize = UiTheme.Heading;
        Put(score, 0f, y + 18f, width, 36f);
        return 56f;
    }

    private void Rates(float y, float width)
    {
        float captionWidth = MathF.Min(160f, width * 0.5f);
        for (int i = 0; i < rates.Length; i++)
        {
            Put(rates[i].Caption, 0f, y + i * Line, captionWidth, Line);
            Put(rates[i].Value, captionWidth, y + i * Line, width - captionWidth, Line);
        }
    }

    /// <summary>Graphics, render size and presets one a line from <paramref name="y"/> (content units) down, across the facts group; returns their bottom.</summary>
    private float Context(UiRect factsRect, float y)
    {
        float top = -factsRect.AnchoredPosition.Y;
        ContextLines(y - top, factsRect.SizeDelta.X);
        return y + 3f * Line;
    }

    private void ContextLines(float y, float width)
    {
        const float captionWidth = 110f;
        for (int i = 0; i < context.Length; i++)
        {
            Put(context[i].Caption, 0f, y + i * Line, captionWidth, Line);
            Put(context[i].Value, captionWidth, y + i * Line, width - captionWidth, Line);
        }
    }

    private float Table(float width, float y)
    {
        Put(table.GetComponent<UiRect>()!, 0f, y, width, 4f * Line);
        Put(head.GetComponent<UiRect>()!, 0f, 0f, width - 24f, Line);
        bool all = width >= AllColumnsWidth;
        var shown = all ? columnRights.Select((right, c) => (c, right)).ToArray() : CompactColumns;
        for (int r = 0; r < rows.Count; r++)
        {
            var (row, cells, missing) = rows[r];
            Put(row.GetComponent<UiRect>()!, 0f, (r + 1) * Line, width, Line - 2f);
            for (int c = 0; c < cells.Length; c++) cells[c].SceneObject.SetActive(all || CompactColumns.Any(s => s.Column == c));
            float presetRight = shown[1].Item2;
            UiKit.Place(missing.UiRect, new Anchor(new(presetRight, 0.5f), new(1f, 0.5f), new(0f, 0.5f)), new(12f, 0f), new(-12f, Line - 2f));
            missing.FontSize = UiTheme.Small;
        }
        for (int c = 0; c < headings.Length; c++) headings[c].SceneObject.SetActive(all || CompactColumns.Any(s => s.Column == c));
        for (int i = 0; i < shown.Length; i++)
        {
            var (column, right) = shown[i];
            float from = i == 0 ? 0f : shown[i - 1].Item2;
            Column(headings[column], column, from, right);
            foreach (var (_, cells, _) in rows) Column(cells[column], column, from, right);
        }
        return y + 4f * Line;
    }

    private static void Column(Label cell, int column, float from, float to)
    {
        bool right = column >= 2;
        cell.FontSize = UiTheme.Small;
        UiKit.Place(cell.UiRect, new Anchor(new(from, 0.5f), new(to, 0.5f), new(right ? 1f : 0f, 0.5f)), new(right ? 0f : 12f, 0f), new(-12f, Line - 2f));
    }

    private float Graphs(float width, float y)
    {
        Put(graphTitle, 0f, y, 130f, Line);
        graphNote.SceneObject.SetActive(width >= GraphNoteWidth);
        Put(graphNote, 130f, y, width - 130f, Line);
        Put(graphs.GetComponent<UiRect>()!, 0f, y + Line, width, GraphHeight);
        return y + Line + GraphHeight;
    }

    private void Buttons(float width, float height)
    {
        float buttonWidth = MathF.Min(ButtonWidth, (width - Gap) / 2f);
        float middle = width / 2f;
        Put(share.GetComponent<UiRect>()!, middle - Gap / 2f - buttonWidth, height - ButtonHeight, buttonWidth, ButtonHeight);
        Put(back.GetComponent<UiRect>()!, middle + Gap / 2f, height - ButtonHeight, buttonWidth, ButtonHeight);
        float badgeWidth = MathF.Min(500f, width);
        Put(badge.GetComponent<UiRect>()!, middle - badgeWidth / 2f, height - ButtonHeight, badgeWidth, ButtonHeight);
    }

    private static void Put(Label label, float x, float y, float width, float height) => Put(label.UiRect, x, y, width, height);

    /// <summary>Puts an element at <paramref name="x"/>, <paramref name="y"/> from its parent's top-left corner (y down), <paramref name="width"/> by <paramref name="height"/> units.</summary>
    private static void Put(UiRect rect, float x, float y, float width, float height)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new(0f, 1f);
        rect.AnchoredPosition = new(x, -y);
        rect.SizeDelta = new(width, height);
        rect.MaxWidth = float.PositiveInfinity;
    }
}
