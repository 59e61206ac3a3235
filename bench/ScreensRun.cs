using System.CommandLine;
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
    public static Command Command()
    {
        var pictures = new Argument<DirectoryInfo>("outdir") { Description = "Folder for the pictures." };
        var size = CommandOptions.SizeArgument("size", "The window's size.");
        var data = new Argument<DirectoryInfo>("datadir") { Description = "The data folder merla runs with." };
        var boardOnly = new Option<bool>("--board-only") { Description = "Only the score board's pictures." };
        var command = new Command("screens", "From the menu through an unattended run to the report and the score board, with pictures (needs a display).")
        {
            pictures, size, data, boardOnly,
        };
        command.SetAction(result => Run(result.GetValue(pictures)!.FullName, result.GetValue(size), result.GetValue(data)!.FullName, result.GetValue(boardOnly)));
        return command;
    }

    private static int Run(string folder, Resolution size, string data, bool boardOnly)
    {
        var (width, height) = (size.Width, size.Height);
        Directory.CreateDirectory(folder);
        var engine = GameSession.CreateEngine(new AppOptions { DataPath = data, LogLevel = LogLevel.Warning });
        GameSession.StartServices(engine);
        var holder = engine.Scenes.Create("ScreensDriver");
        engine.Scenes.KeepAcrossLoads(holder);
        var driver = holder.AddComponent(new ScreensDriver { Folder = folder, BoardOnly = boardOnly });
        engine.Scenes.LoadScene(ScreensDriver.MenuScene);
        new WindowHost(engine, new WindowOptions { Width = width, Height = height }).Run();
        GameSession.Finish(engine);
        foreach (var picture in driver.Pictures) Console.WriteLine(picture);
        if (driver.Failure is not null) Console.Error.WriteLine($"screens: {driver.Failure}");
        return driver.Failure is null ? 0 : 1;
    }
}
