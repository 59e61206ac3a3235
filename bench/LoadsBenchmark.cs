using System.CommandLine;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Merla.Bench;

/// <summary>
/// How long each scene takes to load, as merla logs it ("Scene X loaded in N s"), in child processes
/// of this build and, with --baseline, of another checkout's build, alternated run by run (A B A B).
/// Three ways: a fresh process opening the scene with an empty data folder (nothing made before), a
/// fresh process with a data folder the same build has used before (what it keeps between runs is
/// there), and in sequence: the menu, then START BENCHMARK through the three tests' loads, and the menu,
/// then each hand-played level. Prints every load as it is measured (this build's with where its time
/// went), then the medians and the ratios. Needs a display (xvfb-run) and both checkouts built with -c Release.
/// </summary>
internal static partial class LoadsBenchmark
{
    private static readonly string[] Scenes = ["MainMenu", "AutoTest1", "AutoTest2", "AutoTest3", "Level1", "Level2", "Level3"];
    private static readonly string[] Ways = ["fresh, nothing stored", "fresh, data folder used before", "in sequence"];
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromMinutes(10);
    private const int Attempts = 3;

    public static Command Command()
    {
        var runs = CommandOptions.Count("--runs", 3, "Runs of each build.");
        var baseline = CommandOptions.Checkout();
        var command = new Command("loads", "Every scene's load time in fresh processes (nothing stored, data folder used before) and in sequence, A B A B against another build; medians (needs a display; use xvfb-run).")
        {
            runs, baseline,
        };
        command.SetAction(result => Run(result.GetValue(runs), result.GetValue(baseline)?.FullName));
        return command;
    }

    private static int Run(int runs, string? baseline)
    {
        var sides = new List<Side> { new("this build", Checkouts.Merla(Checkouts.ThisBuild())) };
        if (baseline is not null) sides.Add(new Side("baseline", Checkouts.Merla(baseline)));
        try
        {
            Measure(sides, runs);
        }
        finally
        {
            foreach (Side side in sides) Directory.Delete(side.UsedData, recursive: true);
        }
        Print(sides, runs, baseline);
        return 0;
    }

    private static void Measure(List<Side> sides, int runs)
    {
        Console.WriteLine("Filling each build's used data folder: every scene once, not counted.");
        foreach (Side side in sides)
            foreach (string scene in Scenes) Fresh(side, scene, side.UsedData);
        for (int run = 1; run <= runs; run++)
            foreach (Side side in sides)
            {
                foreach (string scene in Scenes)
                {
                    string empty = Directory.CreateTempSubdirectory("merla-loads-empty-").FullName;
                    try
                    {
                        Note(side, run, 0, Fresh(side, scene, empty));
                    }
                    finally
                    {
                        Directory.Delete(empty, recursive: true);
                    }
                    Note(side, run, 1, Fresh(side, scene, side.UsedData));
                }
                foreach (Load load in Sequence(side, ["--press", "StartBenchmark"], "AutoTest3")) Note(side, run, 2, load);
                for (int level = 1; level <= 3; level++)
                    foreach (Load load in Sequence(side, ["--press", "PlayLevels", "--press", $"Level{level}Button"], $"Level{level}"))
                        if (load.Scene != "MainMenu") Note(side, run, 2, load);
            }
    }

    private static Load Fresh(Side side, string scene, string data) => Retried(() =>
    {
        Load? found = null;
        Checkouts.ReadLogUntil(side.Merla, [.. Window(data), "--scene", scene], line => (found = Parse(line)) is { } load && load.Scene == scene, ChildTimeout);
        return found!;
    });

    // Now and then a window cannot reach the X server (it says so and stops before loading anything):
    // that child is run again, and the failure printed.
    private static T Retried<T>(Func<T> measure)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return measure();
            }
            catch (InvalidOperationException e) when (attempt < Attempts)
            {
                Console.WriteLine($"  retrying after: {e.Message.Split('\n')[0]}");
            }
        }
    }

    // From the menu, pressing the buttons, until the last scene has loaded; the menu's own load is the
    // first scene of the process, already counted among the fresh ones.
    private static List<Load> Sequence(Side side, string[] presses, string last) => Retried(() =>
    {
        var loads = new List<Load>();
        Checkouts.ReadLogUntil(side.Merla, [.. Window(side.UsedData), .. presses], line =>
        {
            if (Parse(line) is not { } load) return false;
            if (load.Scene != "MainMenu") loads.Add(load);
            return load.Scene == last;
        }, ChildTimeout);
        return loads;
    });

    private static string[] Window(string data) => ["--window", "1280x720", "--data-dir", data, "--log-level", "info"];

    private static void Note(Side side, int run, int way, Load load)
    {
        side.Loads.Add((way, load));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run} {side.Name,-10} {Ways[way],-30} {load.Line}"));
    }

    private static Load? Parse(string line) =>
        LoadLine().Match(line) is { Success: true } match
            ? new Load(match.Groups[1].Value, double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture),
                match.Groups[3].Success ? double.Parse(match.Groups[3].Value, CultureInfo.InvariantCulture) : null, match.Value)
            : null;

    private static void Print(List<Side> sides, int runs, string? baseline)
    {
        Console.WriteLine();
        Console.WriteLine($"Median load seconds (start of the load until the scene is ready to draw) over {runs} run(s), window 1280x720{(baseline is null ? "" : $"; baseline {Path.GetFullPath(baseline)}")}:");
        Console.Write($"{"scene",-10}");
        foreach (string way in Ways) Console.Write(sides.Count > 1 ? $" | {way,-32}" : $" | {way,-30}");
        Console.WriteLine();
        Console.Write($"{"",-10}");
        foreach (string _ in Ways) Console.Write(sides.Count > 1 ? $" | {"baseline",8} {"this",6} {"ratio",6} {"1st frame",9}" : $" | {"this",6} {"1st frame",9}{"",14}");
        Console.WriteLine();
        foreach (string scene in Scenes)
        {
            Console.Write($"{scene,-10}");
            for (int way = 0; way < Ways.Length; way++)
            {
                double mine = Median(sides[0], way, scene, load => load.Seconds), frame = Median(sides[0], way, scene, load => load.FirstFrame ?? double.NaN);
                string cell = sides.Count > 1
                    ? string.Create(CultureInfo.InvariantCulture, $" | {Seconds(Median(sides[1], way, scene, load => load.Seconds)),8} {Seconds(mine),6} {Ratio(Median(sides[1], way, scene, load => load.Seconds), mine),6} {Seconds(frame),9}")
                    : string.Create(CultureInfo.InvariantCulture, $" | {Seconds(mine),6} {Seconds(frame),9}{"",14}");
                Console.Write(cell);
            }
            Console.WriteLine();
        }
        Console.WriteLine("ratio: baseline / this build. 1st frame: this build's seconds from the start of the load to the end of the scene's first drawn frame.");
        Console.WriteLine("In sequence, AutoTest1 follows the menu, AutoTest2 and AutoTest3 the test before, each level the menu; the menu itself opens the process.");
    }

    private static double Median(Side side, int way, string scene, Func<Load, double> figure) =>
        SceneDrawRun.Median([.. side.Loads.Where(l => l.Way == way && l.Load.Scene == scene).Select(l => figure(l.Load))]);

    private static string Seconds(double value) => double.IsNaN(value) ? "-" : value.ToString("0.00", CultureInfo.InvariantCulture);

    private static string Ratio(double before, double after) => double.IsNaN(before) || double.IsNaN(after) ? "-" : (before / after).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>One build under test: its merla, a data folder it keeps using, and the loads measured.</summary>
    private sealed record Side(string Name, string Merla)
    {
        public string UsedData { get; } = Directory.CreateTempSubdirectory("merla-loads-used-").FullName;
        public List<(int Way, Load Load)> Loads { get; } = [];
    }

    /// <summary>A load as merla logged it.</summary>
    private sealed record Load(string Scene, double Seconds, double? FirstFrame, string Line);

    [GeneratedRegex(@"Scene (\S+) loaded in ([\d.]+) s(?:.*first frame at ([\d.]+) s)?")]
    private static partial Regex LoadLine();
}
