using Merla.Game.Leaderboards;
using Merla.Platform.Core;
using Merla.Platform.Storage;
using Merla.Platform.Ui;

namespace Merla.Game.Benchmark;

/// <summary>
/// The report's figures beyond the controller's own labels, filled once from the run when the last
/// test has ended: a row per test, the frame-time graph of every test side by side on one scale, the
/// run's frames per second beside the controller's AVG FPS, and the context the score was measured
/// in (graphics renderer, render size, presets); then, once the submission was due, where the score
/// went, and once the shared board has placed the run, its standing among like runs. Every figure
/// is the one frozen at its test's end; what was not measured says so.
/// </summary>
public sealed class BenchmarkReport : Behaviour
{
    public const string NotMeasured = "not measured";
    public const int GraphPoints = FrameTimeSeries.MaxPoints;

    public AutoTestManager? manager;
    public List<ReportRow> rows = [];
    public List<UiPlot> graphs = [];
    public List<Label> graphCaptions = [];
    public Label? framesPerSecond;
    public Label? graphics;
    public Label? renderSize;
    public Label? presets;
    /// <summary>What the figures' reader must know: a disturbed test, a resize while measuring, another sample count drawn than asked for.</summary>
    public Label? warnings;
    /// <summary>The warnings one by one, as <see cref="warnings"/> shows them joined (a small window's report may fold them).</summary>
    public List<string> warningTexts = [];
    /// <summary>Where the score went, or why it goes nowhere.</summary>
    public Label? submission;
    /// <summary>The run's standing among like runs on the shared board; empty while it does not say.</summary>
    public Label? standing;
    /// <summary>The share message, which carries the run's page once the shared board has it.</summary>
    public Screenshot? share;

    private SubmissionOutcome? _shown;
    private bool _standingShown;

    public bool Filled { get; private set; }

    protected override void Update()
    {
        if (manager is not { Ended: true, Session: { } session }) return;
        if (!Filled) Fill(session);
        if (_shown is null) ShowSubmission();
        else if (!_standingShown) ShowStanding(_shown);
    }

    /// <summary>Shows the run's tests; row and graph <c>i</c> belong to test <c>i + 1</c>.</summary>
    public void Fill(BenchmarkSession session)
    {
        Filled = true;
        var run = session.Record ?? session.BuildRecord(DateTimeOffset.Now);
        for (int i = 0; i < rows.Count; i++) FillRow(rows[i], session.Test(i + 1)?.Figures);
        FillGraphs(session);
        bool complete = manager?.Incompleteness is null;
        // An incomplete run says so at once; the others wait for the submission's outcome.
        if (submission is not null) submission.Text = manager?.Incompleteness is { } why ? "Incomplete run: " + why + ". Its score is not submitted." : "";
        if (framesPerSecond is not null) framesPerSecond.Text = complete && run.FramesPerSecond > 0 ? TextForms.Pattern(run.FramesPerSecond, "0.00") : NotMeasured;
        if (graphics is not null) graphics.Text = Known(run.Graphics.Renderer);
        if (renderSize is not null) renderSize.Text = run.RenderSize ?? NotMeasured;
        if (presets is not null) presets.Text = run.Tests.Count == 0 ? NotMeasured : string.Join("  /  ", run.Tests.Select(t => t.Preset));
        warningTexts = TestWarnings.Of(run).ToList();
        if (warnings is not null) warnings.Text = JoinedWarnings(warningTexts);
    }

    private static void FillRow(ReportRow row, RunTestRecord? test)
    {
        bool measured = test is { Frames: > 0 };
        row.Preset.Text = test?.Preset ?? "";
        row.Missing.Text = measured ? "" : NotMeasured + " in this run";
        if (!measured)
        {
            foreach (var cell in row.Figures) cell.Text = "";
            return;
        }
        row.Score.Text = TextForms.Int(test!.Score);
        row.AvgFps.Text = TextForms.Int(test.AvgFps);
        row.FramesPerSecond.Text = TextForms.Pattern(test.FramesPerSecond, "0.00");
        row.MinFps.Text = TextForms.Int(test.MinFps);
        row.MaxFps.Text = TextForms.Int(test.MaxFps);
        row.OnePercentLow.Text = TextForms.Pattern(test.OnePercentLowFps, "0.0") + " fps";
        row.P99FrameTime.Text = TextForms.Pattern(test.P99FrameMs, "0.0") + " ms";
    }

    /// <summary>Each test's frames reduced to the graph's points, all graphs on the scale of the longest point, with the test's time and median frame.</summary>
    private void FillGraphs(BenchmarkSession session)
    {
        float longest = 0f;
        for (int i = 0; i < graphs.Count; i++)
        {
            var test = session.Test(i + 1);
            var frames = test?.Frames;
            var graph = graphs[i];
            var figures = test?.Figures;
            graph.Count = frames is null ? 0 : FrameTimeGraph.Reduce(frames.Seconds, graph.Points);
            foreach (float point in graph.Values) longest = MathF.Max(longest, point);
            bool measured = graph.Count > 0 && figures is { Frames: > 0 };
            graph.Seconds = measured ? (float)figures!.Seconds : 0f;
            graph.Marker = measured ? (float)figures!.MedianFrameMs : float.NaN;
            if (i < graphCaptions.Count) graphCaptions[i].Text = Caption(i + 1, figures);
        }
        float top = FrameTimeSeries.NiceTop(longest);
        foreach (var graph in graphs) graph.Top = top;
    }

    private static string Caption(int test, RunTestRecord? figures) => figures is not { Frames: > 0 }
        ? "Test " + TextForms.Int(test) + "  ·  " + NotMeasured
        : "Test " + TextForms.Int(test) + "  ·  " + TextForms.Int(figures.Frames) + " frames in " + TextForms.Pattern(figures.Seconds, "0.0") + " s";

    /// <summary>The submission's outcome once it has one: its line, and the run's page for the share message.</summary>
    private void ShowSubmission()
    {
        if (manager!.Submission is not { } task) return;
        if (!task.IsCompleted)
        {
            if (submission is not null) submission.Text = "Sending the score…";
            return;
        }
        _shown = task.Result;
        if (share is not null) share.runAddress = _shown.Address;
        if (submission is not null) submission.Text = Destination(_shown, Engine.Leaderboard?.SharedHost);
    }

    /// <summary>Waits without blocking a frame; a board that does not answer leaves the line empty.</summary>
    private void ShowStanding(SubmissionOutcome outcome)
    {
        if (outcome.Standing is { IsCompleted: false }) return;
        _standingShown = true;
        if (standing is not null && outcome.Standing is { IsCompletedSuccessfully: true, Result: { } said }) standing.Text = Standing(said);
    }

    /// <summary>"This run is better than 63 % of 1280x720 runs on the shared board."</summary>
    public static string Standing(string described) => "This run is " + described + " on the shared board.";

    /// <summary>Where the score went, as the report says it; with the run's page when the shared board has one.</summary>
    public static string Destination(SubmissionOutcome outcome, string? sharedHost) => outcome.State switch
    {
        SubmissionState.Stored => sharedHost is null ? "Score stored on this machine."
            : "Score sent to " + sharedHost + (outcome.Address is { } page ? ": " + page : "."),
        SubmissionState.Kept => "Score kept and sent at the next start.",
        SubmissionState.NotStored => "Score not stored: " + outcome.Reason + ".",
        _ => "Score not submitted: " + outcome.Reason + ".",
    };

    public static string JoinedWarnings(IEnumerable<string> texts) => string.Join("  ", texts);

    private static string Known(string? text) => string.IsNullOrWhiteSpace(text) ? NotMeasured : text;
}
