using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Merla.App;

namespace Merla.Bench;

/// <summary>
/// A screen left alone in a window (the main menu, or what --scene and --press open): the frames it
/// draws a second and the processor time it takes, in cores, in child processes of this build and,
/// with --baseline, of another checkout's build, alternated run by run (A B A B). Each run is one child
/// that keeps the screen for --frames frames; its processor time is read from the system every 10 ms,
/// and the cores are the processor time over the wall time from --settle seconds after its start to
/// its last reading, so its start, the runtime's first compilations and its exit drop out. The frames
/// drawn come from the child's closing line ("N frames in S s: F fps, D drawn"; a build that prints no
/// "drawn" draws every frame). Needs a display (xvfb-run) and both checkouts built with -c Release.
/// </summary>
internal static class IdleBenchmark
{
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromMinutes(5);
    private static readonly TimeSpan SamplePause = TimeSpan.FromMilliseconds(10);

    public static Command Command()
    {
        var runs = CommandOptions.Count("--runs", 3, "Runs of each build.");
        var frames = CommandOptions.Count("--frames", 900, "Frames each child runs (at the display's 60 Hz, 15 s).");
        var settle = CommandOptions.Count("--settle", 5, "Seconds after a child's start before its processor time counts.");
        var window = CommandOptions.Size("--window", "1280x720", "The window's size.");
        var scene = new Option<string?>("--scene") { Description = "The scene to leave alone (default: the main menu).", HelpName = "NAME" };
        var press = new Option<string[]>("--press") { Description = "Passed to merla: a button to press first (repeatable), e.g. PauseButton in a level.", HelpName = "NAME" };
        var baseline = CommandOptions.Checkout();
        var command = new Command("idle", "A screen left alone (the main menu by default): frames drawn a second and processor cores, A B A B against another build (needs a display; use xvfb-run)")
        {
            runs, frames, settle, window, scene, press, baseline,
        };
        command.SetAction(result => Run(
            result.GetValue(runs), result.GetValue(window), result.GetValue(baseline),
            new ChildArgs(result.GetValue(frames), TimeSpan.FromSeconds(result.GetValue(settle)), result.GetValue(scene), result.GetValue(press) ?? [])));
        return command;
    }

    private static int Run(int runs, Resolution window, DirectoryInfo? baseline, ChildArgs args)
    {
        var sides = new List<Side> { new("this build", Checkouts.Merla(Checkouts.ThisBuild())) };
        if (baseline is not null) sides.Add(new Side("baseline", Checkouts.Merla(baseline.FullName)));
        string size = window.ToString();
        try
        {
            Console.WriteLine($"{args.Scene ?? "The menu"}{(args.Presses.Length > 0 ? " after " + string.Join(", ", args.Presses) : "")} in a {size} window, {args.Frames} frames a child, processor time counted from {args.Settle.TotalSeconds:0} s; filling each build's data folder first (not counted).");
            foreach (var side in sides) Child(side, size, args with { Frames = Math.Min(args.Frames, 120), Settle = TimeSpan.Zero });
            for (int run = 1; run <= runs; run++)
                foreach (var side in sides)
                {
                    var idle = Child(side, size, args);
                    side.Runs.Add(idle);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run} {side.Name,-10} {idle.FramesPerSecond,7:0.0} frames a second, {idle.DrawnPerSecond,7:0.0} drawn, {idle.Cores,6:0.000} cores"));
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
        Console.WriteLine($"{"build",-10} {"frames/s",8} {"drawn/s",8} {"cores",6}");
        foreach (var side in sides)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{side.Name,-10} {Median(side, r => r.FramesPerSecond),8:0.0} {Median(side, r => r.DrawnPerSecond),8:0.0} {Median(side, r => r.Cores),6:0.000}"));
        if (sides.Count < 2) return;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"baseline / this build: cores {Median(sides[1], r => r.Cores) / Median(sides[0], r => r.Cores):0.0}"));
    }

    private static double Median(Side side, Func<Idle, double> figure) => SceneDrawRun.Median([.. side.Runs.Select(figure)]);

    /// <summary>One child keeping the screen for its frames: its frame figures as it prints them, and its processor time after it settled.</summary>
    private static Idle Child(Side side, string size, ChildArgs args)
    {
        var start = new ProcessStartInfo(side.Merla) { RedirectStandardOutput = true, RedirectStandardError = true };
        var arguments = new List<string> { "--window", size, "--data-dir", side.Data, "--frames", args.Frames.ToString(CultureInfo.InvariantCulture), "--log-level", "warning" };
        if (args.Scene is not null) arguments.AddRange(["--scene", args.Scene]);
        foreach (string name in args.Presses) arguments.AddRange(["--press", name]);
        foreach (string arg in arguments) start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {side.Merla}.");
        var printed = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        TimeSpan? settledAt = null, lastAt = null;
        TimeSpan settledProcessor = TimeSpan.Zero, lastProcessor = TimeSpan.Zero;
        while (!process.HasExited && clock.Elapsed < ChildTimeout)
        {
            try
            {
                var now = clock.Elapsed;
                var processor = process.TotalProcessorTime;
                if (settledAt is null && now >= args.Settle) (settledAt, settledProcessor) = (now, processor);
                (lastAt, lastProcessor) = (now, processor);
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
        var (frames, seconds, drawn) = FrameLoop(printed.Result, args.Frames);
        double counted = (lastAt - settledAt)?.TotalSeconds ?? 0;
        if (args.Settle > TimeSpan.Zero && counted < 1)
            throw new InvalidOperationException($"{side.Merla} ran for less than a second after --settle; give it more --frames.");
        return new Idle(frames / seconds, drawn / seconds, counted > 0 ? (lastProcessor - settledProcessor).TotalSeconds / counted : double.NaN);
    }

    /// <summary>merla's closing line, "N frames in S s: F fps" and, where it tells, ", D drawn".</summary>
    private static (int Frames, double Seconds, double Drawn) FrameLoop(string printed, int frames)
    {
        string prefix = string.Create(CultureInfo.InvariantCulture, $"{frames} frames in ");
        var line = printed.Split('\n').FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal))?.TrimEnd()
            ?? throw new InvalidOperationException($"merla did not say how long its {frames} frames took:\n{printed}");
        double seconds = double.Parse(line[prefix.Length..line.IndexOf(" s", prefix.Length, StringComparison.Ordinal)], CultureInfo.InvariantCulture);
        int comma = line.LastIndexOf(", ", StringComparison.Ordinal);
        double drawn = comma > 0 && line.EndsWith(" drawn", StringComparison.Ordinal)
            ? double.Parse(line[(comma + 2)..^" drawn".Length], CultureInfo.InvariantCulture)
            : frames;
        return (frames, seconds, drawn);
    }

    private sealed record ChildArgs(int Frames, TimeSpan Settle, string? Scene, string[] Presses);

    private sealed record Side(string Name, string Merla)
    {
        public string Data { get; } = Directory.CreateTempSubdirectory("merla-idle-").FullName;
        public List<Idle> Runs { get; } = [];
    }

    private sealed record Idle(double FramesPerSecond, double DrawnPerSecond, double Cores);
}
