using System.CommandLine;
using System.Globalization;
using Merla.App;

namespace Merla.Bench;

/// <summary>
/// The three benchmark tests drawn at their presets. For each, in child processes of this build: the
/// time of the shadow pass, the 3D view, the resolve, the UI and the swap with the GPU waited for
/// after each, triangles per pass, items drawn and culled, and the frame rate at 640x360 against
/// 1280x720. With --baseline instead: the passes of both builds alternately (A B A B) and their
/// ratios, both builds' pictures of each test and their difference, then `merla bench` of both and
/// glmark2's shadow scene in turns, with each test's median frame time and the ratios.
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
        var baseline = CommandOptions.Checkout(withBench: true);
        var scene = new Option<string?>("--scene") { Description = "One child run: the scene to draw.", HelpName = "NAME" };
        var size = CommandOptions.Size("--size", "1280x720", "With --scene: the window's size.");
        var passes = new Option<bool>("--passes") { Description = "With --scene: wait for the GPU after each pass and time it." };
        var picture = new Option<string?>("--picture") { Description = "With --scene: game time moves 1/60 s a frame from a fixed seed; the last frame is saved to FILE.", HelpName = "FILE" };
        var allCasters = new Option<bool>("--all-casters") { Description = "With --scene: draw every shadow caster every frame instead of keeping those that stand still." };
        var alternateStill = new Option<bool>("--alternate-still") { Description = "With --scene: switch between keeping still casters and drawing them all every four frames; the second set of figures (all-...) is of the frames that drew them all." };
        var command = new Command("draw",
            "The three tests drawn: ms per pass, triangles, items drawn and culled, 640x360 against 1280x720; --baseline compares the passes, the pictures and `merla bench` with another build A B A B (needs a display; use xvfb-run).")
        {
            frames, warmup, runs, baseline, scene, size, passes, picture, allCasters, alternateStill, DrawObjectsBenchmark.Command(),
        };
        command.SetAction(result => Run(new DrawOptions
        {
            Frames = result.GetValue(frames), Warmup = result.GetValue(warmup), Runs = result.GetValue(runs), Baseline = result.GetValue(baseline)?.FullName,
            Scene = result.GetValue(scene), Width = result.GetValue(size).Width, Height = result.GetValue(size).Height, Passes = result.GetValue(passes),
            Picture = result.GetValue(picture), AllCasters = result.GetValue(allCasters), AlternateStill = result.GetValue(alternateStill),
        }));
        return command;
    }

    private static int Run(DrawOptions options)
    {
        if (options.Scene is { } scene) return SceneDrawRun.Run(scene, options.Width, options.Height, options.Warmup, options.Frames, options.Passes, options.Picture, options.AllCasters, options.AlternateStill);
        return Compare(options);
    }

    private static int Compare(DrawOptions options)
    {
        Console.WriteLine($"Each test at its preset, {options.Frames} frames after {options.Warmup} of warm-up; medians.");
        if (options.Baseline is { } baseline) return CompareWithBaseline(options, baseline);
        Console.WriteLine($"Pass times wait for the GPU after each pass (that run only); the frame rates come from {options.Runs} runs at each size without waiting, alternated.");
        Console.WriteLine();
        Console.WriteLine($"{"test",-10} {"shadow ms",9} {"3D ms",7} {"resolve",7} {"UI ms",6} {"swap",6} {"frame",7} | {"shadow tris",11} {"3D tris",9} | {"casters drawn/kept/culled",25} {"items drawn/culled",18} | {"fps 640x360 / 1280x720",22}");
        foreach (string test in Tests)
        {
            var passes = Child(Environment.ProcessPath!, test, 1280, 720, options, passes: true);
            var (full, quarter) = (new List<double>(), new List<double>());
            for (int run = 0; run < options.Runs; run++)
            {
                full.Add(Child(Environment.ProcessPath!, test, 1280, 720, options, passes: false)["frame"]);
                quarter.Add(Child(Environment.ProcessPath!, test, 640, 360, options, passes: false)["frame"]);
            }
            double fullFrame = SceneDrawRun.Median([.. full]), quarterFrame = SceneDrawRun.Median([.. quarter]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{test,-10} {PassColumns(passes)} | {fullFrame / quarterFrame,22:0.00}"));
        }
        return 0;
    }

    // Against another build, all in one run: each test's passes (GPU waited for after each), both
    // builds alternately; the pictures of both at the same frame and how far they differ; then
    // `merla bench` of both and glmark2's shadow scene in turns.
    private static int CompareWithBaseline(DrawOptions options, string baseline)
    {
        string ourBench = Environment.ProcessPath!, theirBench = Checkouts.Bench(baseline);
        Console.WriteLine($"Baseline: {Path.GetFullPath(baseline)}. Passes: {options.Runs} runs of each build, alternated (A B A B), the GPU waited for after each pass; per test the medians of the runs' medians.");
        Console.WriteLine();
        Console.WriteLine($"{"test",-10} {"build",-8} {"shadow ms",9} {"3D ms",7} {"resolve",7} {"UI ms",6} {"swap",6} {"frame",7} | {"shadow tris",11} {"3D tris",9} | {"casters drawn/kept/culled",25} {"items drawn/culled",18}");
        foreach (string test in Tests)
        {
            var runs = new List<Dictionary<string, double>>[] { [], [] };
            for (int run = 0; run < options.Runs; run++)
            {
                runs[0].Add(Child(ourBench, test, 1280, 720, options, passes: true));
                runs[1].Add(Child(theirBench, test, 1280, 720, options, passes: true));
            }
            var (ours, theirs) = (Medians(runs[0]), Medians(runs[1]));
            Console.WriteLine($"{test,-10} {"this",-8} {PassColumns(ours)}");
            Console.WriteLine($"{"",-10} {"baseline",-8} {PassColumns(theirs)}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{"",-10} {"b / this",-8} {Ratio(theirs, ours, "shadow"),9} {Ratio(theirs, ours, "view"),7} {Ratio(theirs, ours, "resolve"),7} {Ratio(theirs, ours, "ui"),6} {Ratio(theirs, ours, "swap"),6} {Ratio(theirs, ours, "frame"),7}"));
        }
        Console.WriteLine();
        ComparePictures(baseline);
        Console.WriteLine();
        CompareStillMap(options);
        Console.WriteLine();
        return CompareBenchRuns(options, baseline);
    }

    // The same test, scene and frame of both builds (`merla --scene X --frames 3 --screenshot`): the
    // whole picture and the 3D view alone (without the header and the frame-rate panel).
    private static void ComparePictures(string baseline)
    {
        string folder = Directory.CreateTempSubdirectory("merla-draw-pictures-").FullName;
        Console.WriteLine($"Pictures at frame 3, 1280x720, in {folder} (before = baseline, after = this build); mean absolute difference:");
        foreach (string test in Tests)
        {
            string before = Path.Combine(folder, $"{test}-before.png"), after = Path.Combine(folder, $"{test}-after.png");
            Screenshot(Checkouts.Merla(baseline), test, before);
            Screenshot(Checkouts.Merla(Checkouts.ThisBuild()), test, after);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{test,-10} whole picture {PictureDifference.Compare(before, after).Mean * 100,6:0.000} %   3D view {PictureDifference.Compare(before, after, PictureDifference.View).Mean * 100,6:0.000} %"));
        }
    }

    // This build twice over the same frames (fixed steps, fixed seed): with the still casters kept in
    // their map, and with every caster drawn every frame. The 3D views should not differ at all.
    private static void CompareStillMap(DrawOptions options)
    {
        string folder = Directory.CreateTempSubdirectory("merla-draw-still-").FullName;
        int frame = options.Warmup + options.Frames;
        Console.WriteLine($"This build at frame {frame} of fixed 1/60 s steps, in {folder}: still casters kept against every caster drawn each frame:");
        foreach (string test in Tests)
        {
            string kept = Path.Combine(folder, $"{test}-kept.png"), all = Path.Combine(folder, $"{test}-all.png");
            List<string> args = ["draw", "--scene", test, "--size", "1280x720", "--frames", $"{options.Frames}", "--warmup", $"{options.Warmup}"];
            Checkouts.Execute(Environment.ProcessPath!, [.. args, "--picture", kept]);
            Checkouts.Execute(Environment.ProcessPath!, [.. args, "--picture", all, "--all-casters"]);
            var (mean, differing) = PictureDifference.Compare(kept, all, PictureDifference.View);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{test,-10} 3D view: {differing:N0} pixels differ, mean absolute difference {mean * 100:0.000} %"));
        }
    }

    private static void Screenshot(string merla, string test, string path)
    {
        var data = Directory.CreateTempSubdirectory("merla-draw-picture-").FullName;
        try
        {
            Checkouts.Execute(merla, ["--window", "1280x720", "--scene", test, "--frames", "3", "--screenshot", path, "--data-dir", data, "--log-level", "warning"]);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // `merla bench` plays each test over the same stretch of game time whatever the frame rate, so
    // both builds draw the same battles; the median frame time of each test is compared. glmark2's
    // shadow scene takes its turn after each pair, on the same display.
    private static int CompareBenchRuns(DrawOptions options, string baseline)
    {
        string ours = Checkouts.Merla(Checkouts.ThisBuild()), theirs = Checkouts.Merla(baseline);
        var times = new List<double>[2, Tests.Length];
        for (int side = 0; side < 2; side++)
            for (int t = 0; t < Tests.Length; t++) times[side, t] = [];
        var glmark = new List<double>();
        for (int run = 0; run < options.Runs; run++)
        {
            for (int side = 0; side < 2; side++)
            {
                double[] medians = BenchMedians(side == 0 ? ours : theirs);
                for (int t = 0; t < Tests.Length; t++) times[side, t].Add(medians[t]);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run + 1} {(side == 0 ? "this build" : "baseline  ")}: {string.Join("  ", medians.Select((m, t) => $"{Tests[t]} {m:0.00} ms"))}"));
            }
            if (!Glmark2Shadow.Installed) continue;
            glmark.Add(Glmark2Shadow.FrameMilliseconds(10));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run + 1} glmark2 shadow: {glmark[^1]:0.000} ms"));
        }
        Console.WriteLine($"`merla bench` at 1280x720, {options.Runs} runs each, interleaved");
        Console.WriteLine($"{"test",-10} {"this build ms",13} {"baseline ms",11} {"baseline / this (fps this / baseline)",38}");
        var medianOf = new double[2, Tests.Length];
        for (int t = 0; t < Tests.Length; t++)
        {
            double mine = medianOf[0, t] = SceneDrawRun.Median([.. times[0, t]]), base_ = medianOf[1, t] = SceneDrawRun.Median([.. times[1, t]]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Tests[t],-10} {mine,13:0.00} {base_,11:0.00} {base_ / mine,38:0.00}"));
        }
        if (glmark.Count == 0)
        {
            Console.WriteLine("glmark2: not measured (not installed; Debian's package is glmark2-x11)");
            return 0;
        }
        double shadow = SceneDrawRun.Median([.. glmark]);
        int last = Tests.Length - 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"glmark2 shadow scene, 1280x720: {shadow:0.000} ms per frame (median of {glmark.Count}); {Tests[last]} / glmark2 shadow: this build {medianOf[0, last] / shadow:0.0}, baseline {medianOf[1, last] / shadow:0.0}"));
        return 0;
    }

    private static string PassColumns(Dictionary<string, double> passes) => string.Create(CultureInfo.InvariantCulture,
        $"{Ms(passes["shadow"]),9} {Ms(passes["view"]),7} {Ms(passes["resolve"]),7} {Ms(passes["ui"]),6} {Ms(passes["swap"]),6} {Ms(passes["frame"]),7} | {passes["shadowTriangles"],11:N0} {passes["viewTriangles"],9:N0} | {Casters(passes),25} {Pair(passes["viewDrawn"], passes["viewCulled"]),18}");

    private static string Casters(Dictionary<string, double> passes) => string.Create(CultureInfo.InvariantCulture,
        $"{passes["shadowDrawn"]:0}/{(passes.TryGetValue("shadowKept", out double kept) ? kept.ToString("0", CultureInfo.InvariantCulture) : "-")}/{passes["shadowCulled"]:0}");

    private static string Ratio(Dictionary<string, double> baseline, Dictionary<string, double> ours, string figure) =>
        double.IsFinite(baseline[figure] / ours[figure]) ? (baseline[figure] / ours[figure]).ToString("0.00", CultureInfo.InvariantCulture) : "none";

    // Each figure's median over runs (a figure a build does not print stays out).
    private static Dictionary<string, double> Medians(List<Dictionary<string, double>> runs) =>
        runs[0].Keys.ToDictionary(name => name, name => SceneDrawRun.Median([.. runs.Select(r => r[name])]));

    // One child run of a bench build (this one's or another checkout's) at a size; its figures by name.
    // A build from before the still shadow map prints no kept casters.
    private static Dictionary<string, double> Child(string bench, string scene, int width, int height, DrawOptions options, bool passes)
    {
        List<string> args = ["draw", "--scene", scene, "--size", $"{width}x{height}", "--frames", $"{options.Frames}", "--warmup", $"{options.Warmup}"];
        if (passes) args.Add("--passes");
        string output = Checkouts.Execute(bench, args);
        var figures = new Dictionary<string, double>();
        foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] parts = line.Split(' ');
            if (parts.Length == 2 && SceneDrawRun.Figures.Contains(parts[0])) figures[parts[0]] = double.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        if (SceneDrawRun.Figures.Any(f => f != "shadowKept" && !figures.ContainsKey(f))) throw new InvalidOperationException($"The {scene} run of {bench} printed no figures:\n{output}");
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
