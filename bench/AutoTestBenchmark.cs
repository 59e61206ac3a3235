using System.Diagnostics;
using Bulwark;
using Merla.Game.Scenes;
using Merla.Platform.Core;

namespace Merla.Bench;

/// <summary>
/// The first benchmark test's battle, headless for a fixed number of frames of a fixed length: cost of
/// a frame, bytes allocated per frame once warmed up, and the most enemies, projectiles and particles
/// alive at once.
/// </summary>
internal static class AutoTestBenchmark
{
    private const string Scene = "AutoTest1";

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 6_000;
        float frameTime = args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1f / 60f;
        int warmUp = Math.Min(frames / 5, 600);
        var host = new HeadlessHost(new EngineOptions { LogLevel = LogLevel.Warning, RandomSeed = 1 });
        SceneCatalog.RegisterAll(host.Engine);
        host.Load(Scene);

        var peak = new Peaks();
        var clock = new Stopwatch();
        for (int i = 0; i < warmUp; i++) Step(host, frameTime, peak, clock);
        clock.Reset();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = warmUp; i < frames; i++) Step(host, frameTime, peak, clock);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        int measured = frames - warmUp;

        Console.WriteLine($"scene               {Scene}");
        Console.WriteLine($"frames              {frames} of {frameTime * 1000:0.00} ms ({warmUp} warm-up)");
        Console.WriteLine($"game ended          {host.Engine.Scenes.FindComponent<GameManager>()?.GameEnded}");
        Console.WriteLine($"us per frame        {clock.Elapsed.TotalMilliseconds * 1000 / measured:0.0}");
        Console.WriteLine($"bytes per frame     {(double)allocated / measured:0.0}");
        Console.WriteLine($"peak enemies        {peak.Enemies}");
        Console.WriteLine($"peak projectiles    {peak.Projectiles}");
        Console.WriteLine($"peak particles      {peak.Particles}");
        return 0;
    }

    /// <summary>Only the frame itself is timed; counting the peaks allocates nothing.</summary>
    private static void Step(HeadlessHost host, float frameTime, Peaks peak, Stopwatch clock)
    {
        clock.Start();
        host.Frame(frameTime);
        clock.Stop();
        peak.Observe(host.Engine);
    }

    private sealed class Peaks
    {
        public int Enemies;
        public int Projectiles;
        public int Particles;

        public void Observe(Engine engine)
        {
            if (engine.Scenes.FindComponent<GameManager>() is { } level)
            {
                Enemies = Math.Max(Enemies, level.SpawnedEnemies.Count);
                Projectiles = Math.Max(Projectiles, ActiveBullets(level) + ActiveRockets(level));
            }
            int particles = 0;
            var systems = engine.Rendering.ParticleSystems;
            for (int i = 0; i < systems.Count; i++) particles += systems[i].Count;
            Particles = Math.Max(Particles, particles);
        }

        private static int ActiveBullets(GameManager level)
        {
            int active = 0;
            foreach (var bullet in level.BulletsPool.Values)
                if (bullet.SceneObject.ActiveSelf) active++;
            return active;
        }

        private static int ActiveRockets(GameManager level)
        {
            int active = 0;
            foreach (var rocket in level.RocketsPool.Values)
                if (rocket.SceneObject.ActiveSelf) active++;
            return active;
        }
    }
}
