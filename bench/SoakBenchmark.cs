using System.CommandLine;
using System.Globalization;
using Merla.Game.Scenes;
using Merla.Platform.Core;
using Merla.Platform.Raylib.Host;

namespace Merla.Bench;

/// <summary>
/// The three benchmark tests, started from the main menu and left through "Back to menu", N times
/// (3) in one window process: resident memory at the menu before the first cycle and after each, and
/// per test the scene's load time and the resources the renderer still had to create while the meter
/// sampled. Settings and scores go to a fresh data folder. Needs a display (use xvfb-run).
/// </summary>
internal static class SoakBenchmark
{
    private const int DefaultCycles = 3;

    public static Command Command()
    {
        var cycles = CommandOptions.CountArgument("cycles", DefaultCycles, "Times the three tests run from the menu.");
        var command = new Command("soak",
            "The three benchmark tests from the menu, several times in one window: resident memory at the menu after each cycle, load times, resources made while measuring (needs a display; use xvfb-run).")
        {
            cycles,
        };
        command.SetAction(result => Run(result.GetValue(cycles)));
        return command;
    }

    private static int Run(int cycles)
    {
        var data = Directory.CreateTempSubdirectory("merla-soak-bench-").FullName;
        try
        {
            return Measure(data, cycles);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static int Measure(string data, int cycles)
    {
        var engine = new Engine(new EngineOptions { DataPath = data, LogLevel = LogLevel.Warning });
        engine.Logging.AddProvider(new ConsoleLogProvider());
        SceneCatalog.RegisterAll(engine);
        var host = new WindowHost(engine, new WindowOptions());
        var driverObject = engine.Scenes.Create("SoakBenchmark");
        engine.Scenes.KeepAcrossLoads(driverObject);
        var driver = driverObject.AddComponent(new SoakDriver
        {
            Cycles = cycles, LastLoad = () => host.Renderer?.Preparer.LastLoad, Held = () => host.Renderer?.Held,
        });
        engine.Scenes.LoadScene(SoakDriver.MenuScene);
        host.Run();
        engine.Shutdown();
        Print(driver);
        return driver.Failure is null ? 0 : 1;
    }

    private static void Print(SoakDriver driver)
    {
        var culture = CultureInfo.InvariantCulture;
        Console.WriteLine("cycle test  load s  resources while sampling  sampled frames");
        foreach (var test in driver.Tests)
            Console.WriteLine(string.Format(culture, "{0,5} {1,4}  {2,6:0.00}  {3,24}  {4,14}", test.Cycle, test.Test, test.LoadSeconds, test.ResourcesWhileSampling, test.SampledFrames));
        var menu = driver.MenuSamples;
        Console.WriteLine("at the menu       resident MB  managed MB  resident after release MB  textures  meshes");
        for (int i = 0; i < menu.Count; i++)
            Console.WriteLine(string.Format(culture, "{0,-16} {1,12:0.0} {2,11:0.0} {3,26:0.0} {4,9} {5,7}",
                i == 0 ? "before cycle 1" : $"after cycle {i}", Megabytes(menu[i].ResidentBytes), Megabytes(menu[i].ManagedBytes),
                Megabytes(menu[i].ResidentAfterReleaseBytes), menu[i].Textures, menu[i].Meshes));
        if (menu.Count > 3)
            Console.WriteLine(string.Format(culture, "after cycle 3 / after cycle 1: resident {0:0.000}, resident after release {1:0.000}",
                (double)menu[3].ResidentBytes / menu[1].ResidentBytes, (double)menu[3].ResidentAfterReleaseBytes / menu[1].ResidentAfterReleaseBytes));
        if (driver.Failure is not null) Console.Error.WriteLine($"soak: stopped early: {driver.Failure}");
    }

    private static double Megabytes(long bytes) => bytes / 1048576.0;
}
