using System.CommandLine;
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

    public static Command Command()
    {
        var frames = CommandOptions.CountArgument("frames", DefaultFrames, "Frames measured at each setting.");
        var warmup = CommandOptions.Frames("--warmup", DefaultWarmup, "Frames played before measuring.");
        var headless = new Option<bool>("--headless") { Description = "Without a window: the simulation's cost only." };
        var command = new Command("quality", "Level1 entered from the menu at the lowest and the highest settings: fps of each.") { frames, warmup, headless };
        command.SetAction(result => Run(result.GetValue(frames), result.GetValue(warmup), result.GetValue(headless)));
        return command;
    }

    private static int Run(int frames, int warmup, bool headless)
    {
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
        engine.Logging.AddProvider(new ConsoleLogProvider());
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
        else new WindowHost(engine, new WindowOptions { Uncapped = true }).Run();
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
}
