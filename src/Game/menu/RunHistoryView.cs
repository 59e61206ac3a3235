using Merla.Game.Benchmark;
using Merla.Game.Leaderboards;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Storage;
using Merla.Platform.Ui;

/// <summary>
/// The score board's "this machine" view: this machine's earlier runs from its local store, newest
/// first, every one whatever its render size, clock or mode, each with its test scores, size and clock
/// from its run record. Picking two runs shows them side by side,
/// each test's figures with the change from the first pick (A) to the second (B) in percent, or, at
/// the switch, each test's frame-time graph of A over B's, on one scale.
/// </summary>
public sealed class RunHistoryView : Behaviour
{
    public const string Loading = "Loading this machine's runs …";
    public const string Empty = "No runs on this machine yet. Run the benchmark to add one.";
    public const string NoStore = "The local leaderboard is not available.";
    public const string Failed = "This machine's runs could not be loaded.";
    public const string PickHint = "Pick two runs to compare them.";
    public const string PickSecond = "Pick a second run to compare with A.";
    public const string CannotCompare = "This run has no run record to compare.";
    public const string ShowGraphs = "Frame times";
    public const string ShowFigures = "Figures";

    /// <summary>The figures the comparison lists for each test, after the run's score.</summary>
    private static readonly string[] ComparedFigures = [RunComparison.Score, RunComparison.AverageFps, RunComparison.OnePercentLow, RunComparison.P99FrameTime];

    public ILeaderboardService? store;
    public Animator? panelAnimator;
    /// <summary>The view's tab: the runs are read each time it comes on screen.</summary>
    public SceneObject? tab;
    public SceneObject? list;
    public SceneObject? comparison;
    public Label? status;
    public List<HistoryRow> rows = [];
    public List<ComparisonLine> lines = [];
    public Label? runA;
    public Label? runB;
    public Label? differences;
    public SceneObject? figuresView;
    public SceneObject? graphsView;
    public Label? viewSwitch;
    /// <summary>A's graph of each test, then B's.</summary>
    public List<UiPlot> graphs = [];
    public List<Label> graphCaptions = [];

    private readonly List<int> _picked = [];
    private IReadOnlyList<BoardEntry> _entries = [];
    private readonly BoardRead<IReadOnlyList<BoardEntry>> _reading = new();
    private bool _wasShown;

    /// <summary>The runs listed, newest first.</summary>
    public IReadOnlyList<BoardEntry> Entries => _entries;

    /// <summary>The comparison on screen, or null while the list shows.</summary>
    public RunComparison? Comparison { get; private set; }

    protected override void Start() => store ??= Engine.Leaderboard;

    protected override void Update()
    {
        bool shown = panelAnimator is not null && panelAnimator.GetBool(MainMenuManager.OpenParameter) && tab is { ActiveInHierarchy: true };
        if (shown && !_wasShown) Refresh();
        _wasShown = shown;
        if (_reading.TryTake(out var entries)) Show(entries);
    }

    protected override void OnDestroy() => _reading.WaitAtEnd();

    /// <summary>Reads the runs again and goes back to the list, unless a read is still under way.</summary>
    public void Refresh()
    {
        if (_reading.IsRunning) return;
        BackToList();
        if (store is null)
        {
            ShowStatus(NoStore);
            return;
        }
        ShowStatus(Loading);
        int count = rows.Count;
        // Runs without a run record are listed but cannot be compared.
        _reading.Start(store, Log, "this machine's runs", async source => (IReadOnlyList<BoardEntry>)(await source.HistoryAsync(count)).Select(BoardEntry.Of).ToList());
    }

    /// <summary>Picks run <paramref name="index"/> of the list (again: unpicks it); the second pick shows the comparison.</summary>
    public void Pick(int index)
    {
        if (index < 0 || index >= _entries.Count) return;
        if (_picked.Remove(index))
        {
            ShowPicks();
            return;
        }
        if (_entries[index].Run is null)
        {
            ShowStatus(CannotCompare);
            return;
        }
        _picked.Add(index);
        ShowPicks();
        if (_picked.Count == 2) Compare(_entries[_picked[0]], _entries[_picked[1]]);
    }

    /// <summary>Leaves the comparison for the list, with nothing picked.</summary>
    public void BackToList()
    {
        _picked.Clear();
        Comparison = null;
        comparison?.SetActive(false);
        list?.SetActive(true);
        ShowPicks();
    }

    /// <summary>Switches the comparison between its figures and its graphs.</summary>
    public void SwitchView() => ShowView(graphs: graphsView is { ActiveSelf: false });

    private void ShowView(bool graphs)
    {
        graphsView?.SetActive(graphs);
        figuresView?.SetActive(!graphs);
        if (viewSwitch is not null) viewSwitch.Text = graphs ? ShowFigures : ShowGraphs;
    }

    private void Show(IReadOnlyList<BoardEntry>? entries)
    {
        if (entries is null)
        {
            _entries = [];
            FillRows();
            ShowStatus(Failed);
            return;
        }
        _entries = entries;
        FillRows();
        ShowStatus(entries.Count == 0 ? Empty : PickHint);
    }

    private void FillRows()
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            bool filled = i < _entries.Count;
            row.Root.SetActive(filled);
            if (!filled) continue;
            var entry = _entries[i];
            row.Date.Text = entry.Date;
            row.Score.Text = entry.Score;
            for (int t = 0; t < row.Tests.Length; t++) row.Tests[t].Text = entry.TestScore(t + 1);
            row.Size.Text = entry.RenderSize;
            row.Clock.Text = entry.Clock;
        }
        ShowPicks();
    }

    private void ShowPicks()
    {
        for (int i = 0; i < rows.Count; i++)
        {
            int pick = _picked.IndexOf(i);
            rows[i].Mark.Text = pick < 0 ? "" : pick == 0 ? "A" : "B";
        }
        if (_picked.Count == 1) ShowStatus(PickSecond);
        else if (_entries.Count > 0 && Comparison is null) ShowStatus(PickHint);
    }

    private void Compare(BoardEntry a, BoardEntry b)
    {
        Comparison = RunComparison.Of(a.Run!, b.Run!);
        list?.SetActive(false);
        comparison?.SetActive(true);
        ShowStatus("");
        if (runA is not null) runA.Text = Describe("A", a);
        if (runB is not null) runB.Text = Describe("B", b);
        if (differences is not null)
        {
            bool alike = Comparison.Differences.Count == 0;
            differences.Text = alike ? "Same renderer, render size and presets." : "Not alike: " + string.Join(";  ", Comparison.Differences);
            differences.Color = alike ? UiTheme.TextDim : UiTheme.Negative;
        }
        FillGraphs(a.Run!, b.Run!);
        ShowView(graphs: false);
        var shown = Comparison.Rows.Where(r => r.Test is null || ComparedFigures.Contains(r.Figure)).ToList();
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            line.Root.SetActive(i < shown.Count);
            if (i < shown.Count) FillLine(line, shown[i]);
        }
    }

    // Graphs of records made before the frame times were kept stay empty and say so.
    private void FillGraphs(RunRecord a, RunRecord b)
    {
        int tests = graphs.Count / 2;
        float longest = 0f;
        for (int i = 0; i < graphs.Count; i++)
        {
            var run = i < tests ? a : b;
            int testNo = i % tests + 1;
            var test = run.Tests.FirstOrDefault(t => t.Test == testNo);
            var plot = graphs[i];
            var points = test?.FrameTimesMs;
            int count = points is null ? 0 : Math.Min(points.Count, plot.Capacity);
            for (int p = 0; p < count; p++) longest = MathF.Max(longest, plot.Points[p] = points![p]);
            plot.Count = count;
            bool drawn = count > 0 && test is { Frames: > 0 };
            plot.Seconds = drawn ? (float)test!.Seconds : 0f;
            plot.Marker = drawn ? (float)test!.MedianFrameMs : float.NaN;
            // Short, to fit under a graph a third of the panel wide; the frame counts are in the figures.
            string caption = (i < tests ? "A" : "B") + "  ·  Test " + TextForms.Int(testNo);
            if (i < graphCaptions.Count) graphCaptions[i].Text = drawn ? caption : caption + "  ·  " + (test is { Frames: > 0 } ? "no graph kept" : BenchmarkReport.NotMeasured);
        }
        float top = FrameTimeSeries.NiceTop(longest);
        foreach (var plot in graphs) plot.Top = top;
    }

    private static void FillLine(ComparisonLine line, ComparisonRow row)
    {
        line.Figure.Text = row.Test is { } test ? "Test " + TextForms.Int(test) + "  " + row.Figure : "Run score";
        line.A.Text = ComparisonRow.ValueText(row.A);
        line.B.Text = ComparisonRow.ValueText(row.B);
        line.Change.Text = row.ChangeText;
        line.Change.Color = row.Change switch
        {
            null or 0 => UiTheme.TextDim,
            > 0 when row.HigherIsBetter => UiTheme.Positive,
            < 0 when !row.HigherIsBetter => UiTheme.Positive,
            _ => UiTheme.Negative,
        };
    }

    private static string Describe(string mark, BoardEntry entry) =>
        mark + "   " + entry.Date + "   score " + entry.Score + "   " + entry.RenderSize + "   " + entry.Renderer;

    private void ShowStatus(string text)
    {
        if (status is not null) status.Text = text;
    }
}
