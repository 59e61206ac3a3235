/*
 * Fills a headless host with trivial behaviours, runs it for a stretch that is not measured, then
 * times a second stretch and counts the bytes allocated on this thread. The time is divided by
 * frames times behaviours, so each frame's fixed work is spread over the updates too.
 */
using System.CommandLine;
using System.Diagnostics;
using Merla.Platform.Core;

namespace Merla.Bench;

/// <summary>Cost of the frame loop with 10,000 behaviours that each count their updates.</summary>
internal static class FrameDispatchBenchmark
{
    private const int BehaviourCount = 10_000;

    public static Command Command()
    {
        var frames = CommandOptions.CountArgument("frames", 2_000, "Frames to measure.");
        var command = new Command("dispatch", "Frame-update dispatch to 10,000 behaviours: ns per call, bytes allocated per frame.") { frames };
        command.SetAction(result => Run(result.GetValue(frames)));
        return command;
    }

    private static int Run(int frames)
    {
        var host = new HeadlessHost(new EngineOptions { LogLevel = LogLevel.Warning });
        for (int i = 0; i < BehaviourCount; i++) host.Engine.Scenes.Create($"counter {i}").AddComponent<Counter>();
        host.Frames(100); // warm-up: start hooks, delegate caches, JIT

        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        host.Frames(frames);
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        // Milliseconds times 1e6 gives nanoseconds: 200 ms over 2,000 frames is 2e8 / 2e7 = 10 ns.
        // The cast to double keeps the product from overflowing an int above 214,748 frames.
        double nsPerCall = clock.Elapsed.TotalMilliseconds * 1e6 / ((double)frames * BehaviourCount);
        Console.WriteLine($"behaviours        {BehaviourCount}");
        Console.WriteLine($"frames            {frames}");
        Console.WriteLine($"ns per update     {nsPerCall:0.0}");
        Console.WriteLine($"bytes per frame   {(double)allocated / frames:0.0}");
        return 0;
    }

    private sealed class Counter : Behaviour
    {
        public long Updates;

        /// <summary>
        /// A single increment, so little but the dispatch itself is timed.
        /// </summary>
        protected override void Update() => Updates++;
    }
}
