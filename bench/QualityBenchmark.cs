using Merla.Game.Scenes;
using Merla.Platform.Core;
using Merla.Platform.Raylib.Host;

namespace Merla.Bench;

/// <summary>
/// Frame rate of a hand-played level at the lowest and at the highest settings, each chosen on the
/// settings panel and the level entered from the main menu as a user does. Runs in a window (the real
/// drawing cost) unless --headless is given; settings go to a fresh data folder, so the user's own
/// choices are left alone.
/// </summary>
internal static class QualityBenchmark
{
    private const int DefaultFrames = 600;
    private const int DefaultWarmup = 120;

    public static int Run(string[] args)
    {
        if (!TryReadOptions(args, out int frames, out int warmup, out bool headless, out string? problem))
        {
            Console.Error.WriteLine($"quality: {problem}");
            Console.Error.WriteLine("usage: quality [FRAMES] [--warmup N] [--headless]");
            return 2;
        }
        var data = Directory.CreateTempSubdirectory("merla-quality-bench-").FullName;
        try
        {
            return Measure(data, frames, warmup, headless);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static int Measure(string data, int frames, int warmup, bool headless)
    {
        var engine = new Engine(new EngineOptions { DataPath = data, LogLevel = LogLevel.Warning });
        engine.Log.AddSink(new ConsoleLogSink());
        SceneCatalog.RegisterAll(engine);
        foreach (var scene in new[] { QualityRunDriver.MenuScene, QualityRunDriver.LevelScene })
        {
            if (engine.Scenes.Exists(scene)) continue;
            Console.Error.WriteLine($"quality: this build has no scene \"{scene}\"; the benchmark needs the main menu and a hand-played level.");
            return 1;
        }

        var driverObject = engine.Scenes.Create("QualityBenchmark");
        engine.Scenes.KeepAcrossLoads(driverObject);
        var driver = driverObject.AddComponent(new QualityRunDriver
        {
            Runs = [QualityRun.Lowest, QualityRun.Highest], WarmupFrames = warmup, MeasuredFrames = frames,
        });
        engine.Scenes.LoadScene(QualityRunDriver.MenuScene);
        if (headless) RunHeadless(engine, frames + warmup);
        else new WindowHost(engine, new WindowOptions()).Run();
        engine.Shutdown();

        Print(driver, frames, warmup, headless);
        return driver.Failure is null && driver.Results.Count == 2 ? 0 : 1;
    }

    private static void RunHeadless(Engine engine, int framesPerRun)
    {
        var host = new HeadlessHost(engine);
        host.Frame(0f);
        // Room for both runs plus menu time; the driver quits long before unless a step hangs.
        host.Frames(4 * framesPerRun + 10_000);
    }

    private static void Print(QualityRunDriver driver, int frames, int warmup, bool headless)
    {
        Console.WriteLine($"level             {QualityRunDriver.LevelScene}, entered from {QualityRunDriver.MenuScene}{(headless ? " (headless: no drawing)" : "")}");
        Console.WriteLine($"frames            {frames} measured after {warmup} warm-up, per run");
        foreach (var result in driver.Results)
        {
            Console.WriteLine(FormattableString.Invariant(
                $"{result.Run.Label,-8}  {result.FramesPerSecond,8:0.0} fps  {result.MillisecondsPerFrame,7:0.00} ms/frame  {result.Run.Describe()}"));
        }
        if (driver.Results.Count == 2 && driver.Results[1].FramesPerSecond > 0)
            Console.WriteLine(FormattableString.Invariant($"lowest / highest  {driver.Results[0].FramesPerSecond / driver.Results[1].FramesPerSecond:0.00}×"));
        if (driver.Failure is not null) Console.Error.WriteLine($"quality: stopped early: {driver.Failure}");
    }

    private static bool TryReadOptions(string[] args, out int frames, out int warmup, out bool headless, out string? problem)
    {
        (frames, warmup, headless, problem) = (DefaultFrames, DefaultWarmup, false, null);
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    headless = true;
                    break;
                case "--warmup" when i + 1 < args.Length && int.TryParse(args[i + 1], out warmup) && warmup >= 0:
                    i++;
                    break;
                case var count when i == 0 && int.TryParse(count, out frames) && frames > 0:
                    break;
                default:
                    problem = $"cannot read \"{args[i]}\"";
                    return false;
            }
        }
        return true;
    }
}
