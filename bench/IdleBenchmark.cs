using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Merla.App;

namespace Merla.Bench;

/// <summary>
/// The main menu left alone in a window: its frame rate and the processor time it takes, in cores, in
/// child processes of this build and, with --baseline, of another checkout's build, alternated run by
/// run (A B A B). Each run of a build is two children that draw the menu for a short and a long count of
/// frames; the figures are the long one's minus the short one's, so the start and the end of the
/// process drop out. Needs a display (xvfb-run) and both checkouts built with -c Release.
/// </summary>
internal static class IdleBenchmark
{
    private const int ShortFrames = 120;
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromMinutes(5);
    private static readonly TimeSpan SamplePause = TimeSpan.FromMilliseconds(10);

    public static Command Command()
    {
        var runs = CommandOptions.Count("--runs", 3, "Runs of each build.");
        var frames = CommandOptions.Count("--frames", 600, "Frames each run measures (drawn beyond the short child's).");
        var window = CommandOptions.Size("--window", "1280x720", "The window's size.");
        var baseline = CommandOptions.Checkout();
        var command = new Command("idle", "The main menu left alone: frames a second and processor cores, A B A B against another build (needs a display; use xvfb-run)")
        {
            runs, frames, window, baseline,
        };
        command.SetAction(result => Run(result.GetValue(runs), result.GetValue(frames), result.GetValue(window), result.GetValue(baseline)));
        return command;
    }

    private static int Run(int runs, int frames, Resolution window, DirectoryInfo? baseline)
    {
        var sides = new List<Side> { new("this build", Checkouts.Merla(Checkouts.ThisBuild())) };
        if (baseline is not null) sides.Add(new Side("baseline", Checkouts.Merla(baseline.FullName)));
        string size = window.ToString();
        try
        {
            Console.WriteLine($"The menu in a {size} window, {frames} frames a run; filling each build's data folder first (not counted).");
            foreach (var side in sides) Child(side, size, ShortFrames);
            for (int run = 1; run <= runs; run++)
                foreach (var side in sides)
                {
                    var first = Child(side, size, ShortFrames);
                    var second = Child(side, size, ShortFrames + frames);
                    var idle = new Idle(frames / (second.Seconds - first.Seconds), (second.Processor - first.Processor) / (second.Seconds - first.Seconds));
                    side.Runs.Add(idle);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run} {side.Name,-10} {idle.FramesPerSecond,7:0.0} fps {idle.Cores,6:0.00} cores"));
                }
        }
        finally
        {
            foreach (var side in sides) Directory.Delete(side.Data, recursive: true);
        }
        Print(sides, runs);
        return 0;
    }

    private static void Print(List<Side> sides, int runs)
    {
        Console.WriteLine();
        Console.WriteLine($"Medians over {runs} run(s):");
        Console.WriteLine($"{"build",-10} {"fps",7} {"cores",6} {"cores per 60 frames",19}");
        foreach (var side in sides)
        {
            double fps = SceneDrawRun.Median([.. side.Runs.Select(r => r.FramesPerSecond)]);
            double cores = SceneDrawRun.Median([.. side.Runs.Select(r => r.Cores)]);
            double perFrames = SceneDrawRun.Median([.. side.Runs.Select(r => r.Cores / r.FramesPerSecond * 60)]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{side.Name,-10} {fps,7:0.0} {cores,6:0.00} {perFrames,19:0.00}"));
        }
        if (sides.Count < 2) return;
        double Ratio(Func<Idle, double> figure) => SceneDrawRun.Median([.. sides[1].Runs.Select(figure)]) / SceneDrawRun.Median([.. sides[0].Runs.Select(figure)]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"baseline / this build: fps {Ratio(r => r.FramesPerSecond):0.00}, cores {Ratio(r => r.Cores):0.00}"));
    }

    /// <summary>
    /// One child drawing the menu for <paramref name="frames"/> frames: the seconds of its frame loop, as it
    /// prints them, and the processor time it used, read from the system until it ends.
    /// </summary>
    private static (double Seconds, double Processor) Child(Side side, string size, int frames)
    {
        var start = new ProcessStartInfo(side.Merla) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { "--window", size, "--data-dir", side.Data, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--log-level", "warning" })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {side.Merla}.");
        var printed = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var deadline = Stopwatch.StartNew();
        TimeSpan processor = TimeSpan.Zero;
        while (!process.HasExited && deadline.Elapsed < ChildTimeout)
        {
            try
            {
                processor = process.TotalProcessorTime;
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                break; // it ended between the two looks
            }
            Thread.Sleep(SamplePause);
        }
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{side.Merla} exited with {process.ExitCode}:\n{printed.Result}{errors.Result}");
        return (FrameLoopSeconds(printed.Result, frames), processor.TotalSeconds);
    }

    /// <summary>The seconds in merla's closing line, "N frames in S s: F fps".</summary>
    private static double FrameLoopSeconds(string printed, int frames)
    {
        string prefix = string.Create(CultureInfo.InvariantCulture, $"{frames} frames in ");
        var line = printed.Split('\n').FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"merla did not say how long its {frames} frames took:\n{printed}");
        return double.Parse(line[prefix.Length..line.IndexOf(" s", prefix.Length, StringComparison.Ordinal)], CultureInfo.InvariantCulture);
    }

    private sealed record Side(string Name, string Merla)
    {
        public string Data { get; } = Directory.CreateTempSubdirectory("merla-idle-").FullName;
        public List<Idle> Runs { get; } = [];
    }

    private sealed record Idle(double FramesPerSecond, double Cores);
}
