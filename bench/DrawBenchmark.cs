using System.CommandLine;
using System.Globalization;
using Merla.App;

namespace Merla.Bench;

/// <summary>
/// The three benchmark tests drawn at their presets. For each, in child processes of this build: the
/// time of the shadow pass, the 3D view, the resolve, the UI and the swap with the GPU waited for
/// after each, triangles per pass, items drawn and culled, and the frame rate at 640x360 against
/// 1280x720. With --baseline, it then runs `merla bench` of this checkout and of the other one
/// alternately (A B A B) and prints each test's median frame time and the ratio of the medians.
/// Needs a display (xvfb-run) and both checkouts built with -c Release.
/// </summary>
internal static class DrawBenchmark
{
    private static readonly string[] Tests = ["AutoTest1", "AutoTest2", "AutoTest3"];
    public static Command Command()
    {
        var defaults = new DrawOptions();
        var frames = CommandOptions.Count("--frames", defaults.Frames, "Frames measured in each child.");
        var warmup = CommandOptions.Count("--warmup", defaults.Warmup, "Frames drawn before measuring.");
        var runs = CommandOptions.Count("--runs", defaults.Runs, "Runs at each size, and of each build with --baseline.");
        var baseline = CommandOptions.Checkout();
        var scene = new Option<string?>("--scene") { Description = "One child run: the scene to draw.", HelpName = "NAME" };
        var size = CommandOptions.Size("--size", "1280x720", "With --scene: the window's size.");
        var passes = new Option<bool>("--passes") { Description = "With --scene: wait for the GPU after each pass and time it." };
        var command = new Command("draw",
            "The three tests drawn: ms per pass, triangles, items drawn and culled, 640x360 against 1280x720; --baseline compares `merla bench` with another build A B A B (needs a display; use xvfb-run).")
        {
            frames, warmup, runs, baseline, scene, size, passes, DrawObjectsBenchmark.Command(),
        };
        command.SetAction(result => Run(new DrawOptions
        {
            Frames = result.GetValue(frames), Warmup = result.GetValue(warmup), Runs = result.GetValue(runs), Baseline = result.GetValue(baseline)?.FullName,
            Scene = result.GetValue(scene), Width = result.GetValue(size).Width, Height = result.GetValue(size).Height, Passes = result.GetValue(passes),
        }));
        return command;
    }

    private static int Run(DrawOptions options)
    {
        if (options.Scene is { } scene) return SceneDrawRun.Run(scene, options.Width, options.Height, options.Warmup, options.Frames, options.Passes);
        return Compare(options);
    }

    private static int Compare(DrawOptions options)
    {
        Console.WriteLine($"Each test at its preset, {options.Frames} frames after {options.Warmup} of warm-up; medians.");
        Console.WriteLine($"Pass times wait for the GPU after each pass (that run only); the frame rates come from {options.Runs} runs at each size without waiting, alternated.");
        Console.WriteLine();
        Console.WriteLine($"{"test",-10} {"shadow ms",9} {"3D ms",7} {"resolve",7} {"UI ms",6} {"swap",6} {"frame",7} | {"shadow tris",11} {"3D tris",9} | {"casters drawn/culled",20} {"items drawn/culled",18} | {"fps 640x360 / 1280x720",22}");
        foreach (string test in Tests)
        {
            var passes = Child(test, 1280, 720, options, passes: true);
            var (full, quarter) = (new List<double>(), new List<double>());
            for (int run = 0; run < options.Runs; run++)
            {
                full.Add(Child(test, 1280, 720, options, passes: false)["frame"]);
                quarter.Add(Child(test, 640, 360, options, passes: false)["frame"]);
            }
            double fullFrame = SceneDrawRun.Median([.. full]), quarterFrame = SceneDrawRun.Median([.. quarter]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{test,-10} {Ms(passes["shadow"]),9} {Ms(passes["view"]),7} {Ms(passes["resolve"]),7} {Ms(passes["ui"]),6} {Ms(passes["swap"]),6} {Ms(passes["frame"]),7} | {passes["shadowTriangles"],11:N0} {passes["viewTriangles"],9:N0} | {Pair(passes["shadowDrawn"], passes["shadowCulled"]),20} {Pair(passes["viewDrawn"], passes["viewCulled"]),18} | {fullFrame / quarterFrame,22:0.00}"));
        }
        if (options.Baseline is null) return 0;
        Console.WriteLine();
        return CompareWithBaseline(options);
    }

    // `merla bench` plays each test over the same stretch of game time whatever the frame rate, so
    // both builds draw the same battles; the median frame time of each test is compared.
    private static int CompareWithBaseline(DrawOptions options)
    {
        string ours = Checkouts.Merla(Checkouts.ThisBuild()), theirs = Checkouts.Merla(options.Baseline!);
        var times = new List<double>[2, Tests.Length];
        for (int side = 0; side < 2; side++)
            for (int t = 0; t < Tests.Length; t++) times[side, t] = [];
        for (int run = 0; run < options.Runs; run++)
            for (int side = 0; side < 2; side++)
            {
                double[] medians = BenchMedians(side == 0 ? ours : theirs);
                for (int t = 0; t < Tests.Length; t++) times[side, t].Add(medians[t]);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run + 1} {(side == 0 ? "this build" : "baseline  ")}: {string.Join("  ", medians.Select((m, t) => $"{Tests[t]} {m:0.00} ms"))}"));
            }
        Console.WriteLine($"`merla bench` at 1280x720, {options.Runs} runs each, interleaved; baseline {Path.GetFullPath(options.Baseline!)}");
        Console.WriteLine($"{"test",-10} {"this build ms",13} {"baseline ms",11} {"baseline / this",15}");
        for (int t = 0; t < Tests.Length; t++)
        {
            double mine = SceneDrawRun.Median([.. times[0, t]]), base_ = SceneDrawRun.Median([.. times[1, t]]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Tests[t],-10} {mine,13:0.00} {base_,11:0.00} {base_ / mine,15:0.00}"));
        }
        return 0;
    }

    private static Dictionary<string, double> Child(string scene, int width, int height, DrawOptions options, bool passes)
    {
        List<string> args = ["draw", "--scene", scene, "--size", $"{width}x{height}", "--frames", $"{options.Frames}", "--warmup", $"{options.Warmup}"];
        if (passes) args.Add("--passes");
        string output = Checkouts.Execute(Environment.ProcessPath!, args);
        var figures = new Dictionary<string, double>();
        foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] parts = line.Split(' ');
            if (parts.Length == 2 && SceneDrawRun.Figures.Contains(parts[0])) figures[parts[0]] = double.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        if (figures.Count != SceneDrawRun.Figures.Length) throw new InvalidOperationException($"The {scene} run printed no figures:\n{output}");
        return figures;
    }

    private static double[] BenchMedians(string merla)
    {
        var data = Directory.CreateTempSubdirectory("merla-draw-ab-").FullName;
        try
        {
            string results = Path.Combine(data, "result.json");
            Checkouts.Execute(merla, ["bench", "--resolution", "1280x720", "--data-dir", data, "--log-level", "warning", "--json", results]);
            var run = BenchResults.Read(results);
            var medians = new double[Tests.Length];
            Array.Fill(medians, double.NaN);
            foreach (var test in run.Tests) medians[test.Test - 1] = test.MedianFrameMs;
            if (medians.Any(double.IsNaN)) throw new InvalidOperationException($"{merla} bench measured only tests {string.Join(", ", run.Tests.Select(t => t.Test))}.");
            return medians;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static string Ms(double value) => double.IsNaN(value) ? "none" : value.ToString("0.00", CultureInfo.InvariantCulture);

    private static string Pair(double drawn, double culled) => string.Create(CultureInfo.InvariantCulture, $"{drawn:0}/{culled:0}");
}
