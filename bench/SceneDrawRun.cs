using System.Diagnostics;
using System.Globalization;
using Merla.Game.Scenes;
using Merla.Platform.Core;
using Merla.Platform.Raylib.Host;
using Merla.Platform.Rendering;

namespace Merla.Bench;

/// <summary>
/// One scene in a window of a fixed size, in this process: after the warm-up, every frame's time and,
/// with passes measured, the time of each pass (the GPU waited for after each), its triangles and
/// items drawn and culled. Prints one "name value" line per median, for <see cref="DrawBenchmark"/>.
/// </summary>
internal static class SceneDrawRun
{
    public static readonly string[] Figures =
    [
        "frame", "shadow", "view", "resolve", "ui", "swap",
        "shadowTriangles", "viewTriangles", "shadowDrawn", "shadowCulled", "viewDrawn", "viewCulled", "samples", "shadowKept",
    ];

    /// <summary>
    /// With <paramref name="picture"/>, game time moves by 1/60 s a frame from a fixed random seed and
    /// the last frame is saved there, so two runs draw the same frames; <paramref name="allCasters"/>
    /// draws every shadow caster every frame instead of keeping those that stand still;
    /// <paramref name="alternateStill"/> switches between the two every four frames, and the figures
    /// of the frames that drew every caster follow, named with "all-" in front.
    /// </summary>
    public static int Run(string scene, int width, int height, int warmup, int frames, bool passes, string? picture = null, bool allCasters = false, bool alternateStill = false)
    {
        var data = Directory.CreateTempSubdirectory("merla-draw-bench-").FullName;
        try
        {
            var engine = new Engine(new EngineOptions { DataPath = data, LogLevel = LogLevel.Warning, RandomSeed = picture is null ? null : 1 });
            SceneCatalog.RegisterAll(engine);
            if (!engine.Scenes.Exists(scene)) throw new ArgumentException($"Unknown scene \"{scene}\".");
            engine.Scenes.LoadScene(scene);
            if (picture is not null) engine.Time.FrameStep = 1f / 60f;
            var samples = new double[Figures.Length][];
            var allSamples = new double[Figures.Length][];
            for (int f = 0; f < samples.Length; f++) (samples[f], allSamples[f]) = (new double[frames], new double[frames]);
            var host = new WindowHost(engine, new WindowOptions { Width = width, Height = height, Resizable = false, MaxFrames = warmup + frames, Uncapped = true, ScreenshotPath = picture });
            long last = 0;
            host.FrameDone = frame =>
            {
                long now = Stopwatch.GetTimestamp();
                var renderer = host.Renderer!;
                if (frame == 1) renderer.MeasurePasses = passes;
                int index = frame - warmup - 1;
                bool second = alternateStill && !renderer.KeepStillCasters;
                if (index >= 0)
                {
                    Record(second ? allSamples : samples, index, Stopwatch.GetElapsedTime(last, now).TotalMilliseconds,
                        Stopwatch.GetElapsedTime(renderer.DrawEndedAt, now).TotalMilliseconds, engine.Rendering.Statistics, passes);
                    foreach (double[] unused in second ? samples : allSamples) unused[index] = double.NaN;
                }
                renderer.KeepStillCasters = alternateStill ? (frame / 4) % 2 == 1 : !allCasters;
                last = now;
            };
            host.Run();
            engine.Shutdown();
            for (int f = 0; f < Figures.Length; f++)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Figures[f]} {Median(samples[f])}"));
            if (alternateStill)
                for (int f = 0; f < Figures.Length; f++)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"all-{Figures[f]} {Median(allSamples[f])}"));
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // Pass times exist only when measured; without it the swap also holds the GPU's unfinished work.
    private static void Record(double[][] samples, int index, double frameMs, double swapMs, RenderStatistics statistics, bool passes)
    {
        double unmeasured = double.NaN;
        double[] values =
        [
            frameMs, statistics.ShadowPass.Milliseconds, statistics.MainPass.Milliseconds,
            statistics.ResolveMilliseconds, statistics.UiMilliseconds, passes ? swapMs : unmeasured,
            statistics.ShadowPass.Triangles, statistics.MainPass.Triangles, statistics.ShadowPass.Drawn, statistics.ShadowPass.Culled,
            statistics.MainPass.Drawn, statistics.MainPass.Culled, statistics.Samples, statistics.ShadowPass.Kept,
        ];
        for (int f = 0; f < values.Length; f++) samples[f][index] = values[f];
    }

    /// <summary>The median of the values that are numbers; NaN when none is.</summary>
    public static double Median(double[] values)
    {
        double[] numbers = [.. values.Where(double.IsFinite).Order()];
        if (numbers.Length == 0) return double.NaN;
        int middle = numbers.Length / 2;
        return numbers.Length % 2 == 1 ? numbers[middle] : (numbers[middle - 1] + numbers[middle]) / 2;
    }
}
