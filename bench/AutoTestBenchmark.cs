using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Globalization;
using Bulwark;
using Merla.Game.Scenes;
using Merla.Platform.Core;

namespace Merla.Bench;

/// <summary>
/// The benchmark tests' battles, headless, for a fixed number of frames of a fixed length (or until the
/// battle ends): the median and mean cost of a frame and the bytes allocated per frame once warmed up,
/// and the most enemies, projectiles and particles alive at once. Each frame is timed and weighed on
/// its own, so that the figures cover the simulation only. The battles asked for are played in throwaway
/// engines for a few seconds first, so that the measured runs meet compiled code as a long session
/// would, not the runtime's first, quick compilation.
/// </summary>
internal static class AutoTestBenchmark
{
    private const int DefaultFrames = 6_000;
    private const int MaxWarmUpFrames = 600;

    /// <summary>Long enough for the runtime to have compiled the frame's code fully, however short the battles.</summary>
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(3);

    public static Command Command()
    {
        var test = new Argument<string>("test") { Description = "The test to play: 1, 2, 3 or all.", DefaultValueFactory = _ => "all", Arity = ArgumentArity.ZeroOrOne }
            .AcceptOnlyFromAmong("1", "2", "3", "all");
        var frames = CommandOptions.CountArgument("frames", DefaultFrames, "Frames to play (fewer when the battle ends).");
        var frameTime = new Argument<float>("frame-seconds")
        {
            Description = "The length of a frame in seconds.", DefaultValueFactory = _ => 1f / 60f, Arity = ArgumentArity.ZeroOrOne, CustomParser = ParseFrameTime,
        };
        var command = new Command("autotest",
            "The benchmark tests headless: the outcome, us per frame (median, mean), bytes per frame, split into frames with and without clones, destructions, routines, timed calls or material copies, bytes per event, peak enemies, projectiles, particles.")
        {
            test, frames, frameTime,
        };
        command.SetAction(result => Run(result.GetValue(test) is "all" or null ? [1, 2, 3] : [int.Parse(result.GetValue(test)!, CultureInfo.InvariantCulture)], result.GetValue(frames), result.GetValue(frameTime)));
        return command;
    }

    private static int Run(int[] tests, int frames, float frameTime)
    {
        var warmUp = Stopwatch.StartNew();
        do
        {
            foreach (int test in tests) Measure("AutoTest" + test, frames, frameTime);
        }
        while (warmUp.Elapsed < WarmUpTime);
        foreach (int test in tests) Report(Measure("AutoTest" + test, frames, frameTime));
        return 0;
    }

    private static float ParseFrameTime(ArgumentResult result)
    {
        string text = result.Tokens.Single().Value;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) && seconds is > 0f and < float.PositiveInfinity) return seconds;
        result.AddError($"frame-seconds: \"{text}\" is not a length in seconds above 0.");
        return 0f;
    }

    private static Result Measure(string scene, int frames, float frameTime)
    {
        int warmUp = Math.Min(frames / 5, MaxWarmUpFrames);
        var host = new HeadlessHost(new EngineOptions { LogLevel = LogLevel.Warning, RandomSeed = 1 });
        SceneCatalog.RegisterAll(host.Engine);
        host.Load(scene);
        var level = host.Engine.Scenes.FindComponent<GameManager>()
            ?? throw new InvalidOperationException($"Scene \"{scene}\" has no level controller.");

        var peak = new Peaks();
        for (int i = 0; i < warmUp && !level.GameEnded; i++)
        {
            host.Frame(frameTime);
            peak.Observe(host.Engine, level);
        }
        // The battle's end pauses the game and soon loads the next test: only frames of a running battle count.
        var ticks = new long[frames - warmUp];
        var bytes = new long[frames - warmUp];
        var events = new FrameEvents(host.Engine.Counters);
        var allocations = new AllocationReport();
        int measured = 0;
        while (measured < ticks.Length && !level.GameEnded)
        {
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            host.Frame(frameTime);
            ticks[measured] = Stopwatch.GetTimestamp() - started;
            bytes[measured] = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            allocations.Add(bytes[measured], events.Next(level.GameEnded));
            measured++;
            peak.Observe(host.Engine, level);
        }
        var outcome = new Outcome(host.FramesRun, level.CurrentWaveIndex + 1, level.Money, level.BaseHealth);
        return new Result(scene, frameTime, warmUp, ticks.AsSpan(0, measured).ToArray(), bytes.AsSpan(0, measured).ToArray(), level.GameEnded, peak, allocations, outcome);
    }

    private static void Report(Result result)
    {
        Console.WriteLine($"scene               {result.Scene}");
        Console.WriteLine($"frames              {result.Ticks.Length} measured of {result.FrameTime * 1000:0.00} ms after {result.WarmUp} warm-up");
        Console.WriteLine($"game ended          {result.GameEnded}");
        Console.WriteLine($"outcome             frame {result.Outcome.Frame}, wave {result.Outcome.Wave}, money {result.Outcome.Money}, base health {result.Outcome.BaseHealth}");
        if (result.Ticks.Length == 0)
        {
            Console.WriteLine("us per frame        not measured (the battle ended during the warm-up)");
            return;
        }
        double microsecondsPerTick = 1e6 / Stopwatch.Frequency;
        Console.WriteLine($"us per frame median {Median(result.Ticks) * microsecondsPerTick:0.0}");
        Console.WriteLine($"us per frame mean   {result.Ticks.Average() * microsecondsPerTick:0.0}");
        Console.WriteLine($"bytes per frame     {result.Bytes.Average():0.0} mean, {Median(result.Bytes):0} median");
        Console.WriteLine($"allocating frames   {result.Bytes.Count(b => b > 0)}");
        result.Allocations.Print();
        Console.WriteLine($"peak enemies        {result.Peak.Enemies}");
        Console.WriteLine($"peak projectiles    {result.Peak.Projectiles}");
        Console.WriteLine($"peak particles      {result.Peak.Particles}");
        Console.WriteLine();
    }

    private static double Median(long[] values)
    {
        var sorted = (long[])values.Clone();
        Array.Sort(sorted);
        int middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2.0;
    }

    private sealed record Result(string Scene, float FrameTime, int WarmUp, long[] Ticks, long[] Bytes, bool GameEnded, Peaks Peak, AllocationReport Allocations, Outcome Outcome);

    /// <summary>Where the battle stood when measuring stopped: the same seed must give the same figures.</summary>
    private sealed record Outcome(int Frame, int Wave, int Money, int BaseHealth);

    /// <summary>Counting the peaks happens outside the timed frame and allocates nothing.</summary>
    private sealed class Peaks
    {
        public int Enemies;
        public int Projectiles;
        public int Particles;

        public void Observe(Engine engine, GameManager level)
        {
            Enemies = Math.Max(Enemies, level.SpawnedEnemies.Count);
            Projectiles = Math.Max(Projectiles, ActiveBullets(level) + ActiveRockets(level));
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
