using System.CommandLine;
using System.Diagnostics;
using System.Numerics;
using Bulwark;
using Merla.Game.Scenes;
using Merla.Platform.Core;

namespace Merla.Bench;

/// <summary>
/// A hand-played level with a light gun bought for every tower point, run headless through its waves:
/// time and bytes allocated per frame once warmed up (the pools, labels and towers should allocate nothing).
/// </summary>
internal static class BattleBenchmark
{
    private const float FrameTime = 1f / 60f;

    public static Command Command()
    {
        var scene = new Argument<string>("scene") { Description = "The level to play.", DefaultValueFactory = _ => "Level1", Arity = ArgumentArity.ZeroOrOne };
        var frames = CommandOptions.CountArgument("frames", 3_000, "Frames to measure after the warm-up.");
        var command = new Command("battle", "A level with a tower on every point through its waves: ms and bytes per frame.") { scene, frames };
        command.SetAction(result => Run(result.GetValue(scene)!, result.GetValue(frames)));
        return command;
    }

    private static int Run(string scene, int frames)
    {
        var host = new HeadlessHost(new EngineOptions { LogLevel = LogLevel.Warning });
        SceneCatalog.RegisterAll(host.Engine);
        host.Load(scene);
        host.Frame(FrameTime);
        var manager = host.Engine.Scenes.FindComponent<GameManager>()
            ?? throw new InvalidOperationException($"Scene \"{scene}\" has no level controller.");
        int towers = BuyTowers(host, manager);
        host.Frames(600, FrameTime); // warm-up: the first wave is out, towers fire, JIT and caches settle

        int releasedBefore = Released(manager);
        int collectionsBefore = GC.CollectionCount(0);
        var (seconds, allocated, allocatingFrames) = Measure(host, frames);

        Console.WriteLine($"scene             {scene}");
        Console.WriteLine($"towers            {towers} on {manager.TowerPoints.Length} points");
        Console.WriteLine($"frames            {frames}");
        // Each release clones an enemy and its health bar: those bytes are expected.
        Console.WriteLine($"enemies released  {Released(manager) - releasedBefore}");
        Console.WriteLine($"enemies at end    {manager.SpawnedEnemies.Count}");
        Console.WriteLine($"ms per frame      {seconds * 1e3 / frames:0.000}");
        Console.WriteLine($"bytes per frame   {(double)allocated / frames:0.0}");
        Console.WriteLine($"gen-0 collections {GC.CollectionCount(0) - collectionsBefore}");
        Console.WriteLine($"allocating frames {allocatingFrames}");
        return 0;
    }

    /// <summary>Frames that allocated anything are counted: once warmed up, only releases, kills and explosions should.</summary>
    private static (double Seconds, long Allocated, int AllocatingFrames) Measure(HeadlessHost host, int frames)
    {
        long allocated = 0;
        int allocatingFrames = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(FrameTime);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            if (bytes > 0) allocatingFrames++;
        }
        clock.Stop();
        return (clock.Elapsed.TotalSeconds, allocated, allocatingFrames);
    }

    private static int Released(GameManager manager) => manager.Waves.Sum(w => w.Spawned);

    /// <summary>Drags a light gun onto every tower point as the player would, with money to spare.</summary>
    private static int BuyTowers(HeadlessHost host, GameManager manager)
    {
        var camera = host.Engine.Rendering.MainCamera ?? throw new InvalidOperationException("The level has no main camera.");
        manager.Money = 1_000_000;
        int bought = 0;
        foreach (var point in manager.TowerPoints)
        {
            var screen = camera.WorldToScreenPoint(point.Transform.Position);
            host.Input.QueuePointer(new Vector2(screen.X, screen.Y));
            manager.BuildingModeOn("lightgun");
            host.Input.QueueButton(0, true);
            host.Frame(FrameTime);
            host.Input.QueueButton(0, false);
            host.Frame(FrameTime);
            if (point.Children.Count > 0) bought++;
        }
        return bought;
    }
}
