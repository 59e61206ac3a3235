using Merla.Platform.Core;
using Merla.Platform.Storage;
using Merla.Platform.Ui;

namespace Merla.Game.Benchmark;

/// <summary>
/// The report's figures beyond the controller's own labels, filled once from the run when the last
/// test has ended: a row per test, the frame-time graph of every test side by side on one scale, and
/// the context the score was measured in (graphics renderer, render size, presets). Every figure is
/// the one frozen at its test's end; what was not measured says so.
/// </summary>
public sealed class BenchmarkReport : Behaviour
{
    public const string NotMeasured = "not measured";
    public const int GraphPoints = FrameTimeSeries.MaxPoints;

    public AutoTestManager? manager;
    public List<ReportRow> rows = [];
    public List<UiPlot> graphs = [];
    public List<Label> graphCaptions = [];
    public Label? graphics;
    public Label? renderSize;
    public Label? presets;

    public bool Filled { get; private set; }

    protected override void Update()
    {
        if (Filled || manager is not { Ended: true, Session: { } session }) return;
        Fill(session);
    }

    /// <summary>Shows the run's tests; row and graph <c>i</c> belong to test <c>i + 1</c>.</summary>
    public void Fill(BenchmarkSession session)
    {
        Filled = true;
        var run = session.Record ?? session.BuildRecord(DateTimeOffset.Now);
        for (int i = 0; i < rows.Count; i++) FillRow(rows[i], Find(session, i + 1)?.Figures);
        FillGraphs(session);
        if (graphics is not null) graphics.Text = Known(run.Graphics.Renderer);
        if (renderSize is not null) renderSize.Text = run.RenderSize ?? NotMeasured;
        if (presets is not null) presets.Text = run.Tests.Count == 0 ? NotMeasured : string.Join("  /  ", run.Tests.Select(t => t.Preset));
    }

    private static TestMeasurement? Find(BenchmarkSession session, int test) => session.Tests.FirstOrDefault(t => t.Figures.Test == test);

    private static void FillRow(ReportRow row, RunTestRecord? test)
    {
        bool measured = test is { Frames: > 0 };
        row.Preset.Text = test is null ? NotMeasured : test.Preset;
        row.Score.Text = measured ? TextForms.Int(test!.Score) : NotMeasured;
        row.AvgFps.Text = measured ? TextForms.Int(test!.AvgFps) : NotMeasured;
        row.MinFps.Text = measured ? TextForms.Int(test!.MinFps) : NotMeasured;
        row.MaxFps.Text = measured ? TextForms.Int(test!.MaxFps) : NotMeasured;
        row.OnePercentLow.Text = measured ? TextForms.Pattern(test!.OnePercentLowFps, "0.0") + " fps" : NotMeasured;
        row.P99FrameTime.Text = measured ? TextForms.Pattern(test!.P99FrameMs, "0.0") + " ms" : NotMeasured;
    }

    /// <summary>Each test's frames reduced to the graph's points, all graphs on the scale of the longest point, with the test's time and median frame.</summary>
    private void FillGraphs(BenchmarkSession session)
    {
        float longest = 0f;
        for (int i = 0; i < graphs.Count; i++)
        {
            var frames = Find(session, i + 1)?.Frames;
            var graph = graphs[i];
            var figures = Find(session, i + 1)?.Figures;
            graph.Count = frames is null ? 0 : FrameTimeGraph.Reduce(frames.Seconds, graph.Points);
            foreach (float point in graph.Values) longest = MathF.Max(longest, point);
            bool measured = graph.Count > 0 && figures is { Frames: > 0 };
            graph.Seconds = measured ? (float)figures!.Seconds : 0f;
            graph.Marker = measured ? (float)figures!.MedianFrameMs : float.NaN;
            if (i < graphCaptions.Count) graphCaptions[i].Text = Caption(i + 1, figures);
        }
        float top = FrameTimeGraph.NiceTop(longest);
        foreach (var graph in graphs) graph.Top = top;
    }

    private static string Caption(int test, RunTestRecord? figures) => figures is not { Frames: > 0 }
        ? "Test " + TextForms.Int(test) + "  ·  " + NotMeasured
        : "Test " + TextForms.Int(test) + "  ·  " + TextForms.Int(figures.Frames) + " frames in " + TextForms.Pattern(figures.Seconds, "0.0") + " s";

    private static string Known(string? text) => string.IsNullOrWhiteSpace(text) ? NotMeasured : text;
}
