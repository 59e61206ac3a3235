/*
 * Builds run records whose figures follow from a few arguments, so that expected values can be
 * worked out by hand; Run takes the records made by Test and averages their scores.
 */
namespace Merla.Game.Tests.Benchmark;

/// <summary>Whole runs of three tests with round figures, for tests that compare, rank or show them.</summary>
internal static class SampleRuns
{
    /// <summary>
    /// avg / 2 is an integer division, so 45 gives 22, while avg / 3.0 keeps its fraction.
    /// </summary>
    internal static RunTestRecord Test(int test, int score, int avg = 30, double p99 = 40, string preset = "High") => new()
    {
        Test = test, Scene = "AutoTest" + test, Preset = preset, Score = score, AvgFps = avg, MinFps = avg / 2, MaxFps = avg * 2,
        Frames = 1000, Seconds = 30, P99FrameMs = p99, OnePercentLowFps = avg / 3.0,
    };

    internal static RunRecord Run(string size, params RunTestRecord[] tests) => new()
    {
        RunId = Guid.NewGuid().ToString(), Mode = RunRecord.WindowMode, AppVersion = "1.0", Date = "2026-12-23T21:26:27+01:00", RenderSize = size,
        Graphics = new RunGraphics("llvmpipe", "Mesa", "4.5"), Machine = new RunMachine("box", "vm", "cpu", 8, 8000, "Linux"),
        Tests = tests, Score = RunRecord.Average(tests.Select(t => t.Score)),
    };
}
