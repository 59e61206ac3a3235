namespace Merla.Bench;

/// <summary>Performance benchmarks; each prints its figures. Not part of the test suite.</summary>
internal static class Program
{
    private static readonly Dictionary<string, (string Help, Func<string[], int> Run)> Benchmarks = new()
    {
        ["dispatch"] = ("frame-update dispatch to 10,000 behaviours: ns per call, bytes allocated per frame", FrameDispatchBenchmark.Run),
        ["quality"] = ("Level1 entered from the menu at the lowest and the highest settings: fps of each ([FRAMES] [--warmup N] [--headless])", QualityBenchmark.Run),
        ["autotest"] = ("[1|2|3|all] [frames] [frame-seconds]: the benchmark tests headless: the outcome, us per frame (median, mean), bytes per frame, split into frames with and without clones, destructions, routines, timed calls or material copies, bytes per event, peak enemies, projectiles, particles", AutoTestBenchmark.Run),
        ["battle"] = ("[scene] [frames]: a level with a tower on every point through its waves: ms and bytes per frame", BattleBenchmark.Run),
        ["soak"] = ("[cycles]: the three benchmark tests from the menu, 3 times in one window: resident memory at the menu after each cycle, load times, resources made while measuring (needs a display; use xvfb-run)", SoakBenchmark.Run),
        ["screens"] = ("OUTDIR WxH DATADIR [--board-only]: from the menu through an unattended run to the report and the score board, with pictures (needs a display)", ScreensRun.Run),
        ["leaderboard-load"] = ("[--database CONNECTION] [--records N] [--clients N]: the shared leaderboard service under 32 concurrent clients: records/s, p99 latency, lost and duplicated records (needs PostgreSQL: MERLA_TEST_PG)", LeaderboardLoadBenchmark.Run),
        ["leaderboard-pages"] = ("[--database CONNECTION] [--rows N] [--requests N] [--table NAME]: the results pages on a board of 10 million runs filled by COPY: median and p99 ms per page (needs PostgreSQL: MERLA_TEST_PG)", LeaderboardPagesBenchmark.Run),
        ["loads"] = ("[--runs N] [--baseline CHECKOUT]: every scene's load time in fresh processes (nothing stored, data folder used before) and in sequence, A B A B against another build; medians (needs a display; use xvfb-run)", LoadsBenchmark.Run),
        ["draw"] = ("the three tests drawn: ms per pass, triangles, items drawn and culled, 640x360 against 1280x720; --baseline CHECKOUT compares with another build A B A B; `draw objects`: 1,000 lit, shadowed objects (needs a display; use xvfb-run)", DrawBenchmark.Run),
    };

    private static int Main(string[] args)
    {
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var benchmark))
        {
            Console.Error.WriteLine("usage: dotnet run --project bench -c Release -- <benchmark> [options]");
            foreach (var (name, (help, _)) in Benchmarks) Console.Error.WriteLine($"  {name,-10} {help}");
            return 2;
        }
        return benchmark.Run(args[1..]);
    }
}
