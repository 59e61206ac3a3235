/*
 * Collects the benchmark executable's subcommands under one root command. A benchmark class builds
 * its own options and action in a static Command(), so a new benchmark becomes reachable only once
 * its call is added to this list. The number the shared invoker returns becomes the process exit
 * code.
 */
using System.CommandLine;
using Merla.CommandLines;

namespace Merla.Bench;

/// <summary>Performance benchmarks; each prints its figures. Not part of the test suite.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var root = new RootCommand("Performance benchmarks of Merla; each prints its figures. Not part of the test suite.")
        {
            FrameDispatchBenchmark.Command(),
            QualityBenchmark.Command(),
            AutoTestBenchmark.Command(),
            BattleBenchmark.Command(),
            SoakBenchmark.Command(),
            ScreensRun.Command(),
            LeaderboardLoadBenchmark.Command(),
            LeaderboardPagesBenchmark.Command(),
            LoadsBenchmark.Command(),
            DrawBenchmark.Command(),
            IdleBenchmark.Command(),
            ServiceFuzz.Command(),
            RepeatBenchmark.Command(),
        };
        return CommandLineInvocation.Invoke(root, "bench", args, Console.Out, Console.Error);
    }
}
