using Merla.App;
using Merla.Platform.Core;
using Merla.Platform.Raylib.Host;

namespace Merla.Bench;

/// <summary>
/// Pictures of the benchmark as a user sees it, in a window of the given size: the product as
/// shipped, driven from the menu by <see cref="ScreensDriver"/>. The data folder keeps the runs, so
/// a second run (say at another size) has two runs to compare.
/// </summary>
internal static class ScreensRun
{
    public static int Run(string[] args)
    {
        if (args.Length < 3 || !TryReadSize(args[1], out int width, out int height) || args.Skip(3).Any(a => a != "--board-only"))
        {
            Console.Error.WriteLine("usage: screens OUTDIR WIDTHxHEIGHT DATADIR [--board-only]");
            return 2;
        }
        var folder = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(folder);
        var engine = GameSession.CreateEngine(new AppOptions { DataPath = Path.GetFullPath(args[2]), LogLevel = LogLevel.Warning });
        GameSession.StartServices(engine);
        var holder = engine.Scenes.Create("ScreensDriver");
        engine.Scenes.KeepAcrossLoads(holder);
        var driver = holder.AddComponent(new ScreensDriver { Folder = folder, BoardOnly = args.Contains("--board-only") });
        engine.Scenes.LoadScene(ScreensDriver.MenuScene);
        new WindowHost(engine, new WindowOptions { Width = width, Height = height }).Run();
        GameSession.Finish(engine);
        foreach (var picture in driver.Pictures) Console.WriteLine(picture);
        if (driver.Failure is not null) Console.Error.WriteLine($"screens: {driver.Failure}");
        return driver.Failure is null ? 0 : 1;
    }

    private static bool TryReadSize(string text, out int width, out int height)
    {
        var parts = text.Split('x');
        width = height = 0;
        return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height) && width > 0 && height > 0;
    }
}
