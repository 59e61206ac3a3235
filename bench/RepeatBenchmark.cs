/*
 * Starts merla again and again as a child process to show how far its frame rates vary. Command()
 * passes the parsed options to Run, which makes one Side per build and calls Child for each in
 * turn. Child waits for the process, reads the JSON record it wrote and joins it to the machine's
 * load as a Measured. These gather in Side.Runs, which Print turns into medians, spreads and
 * ratios once the runs end. A Side creates its temporary data folder when constructed, and Run
 * deletes it before printing.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Merla.Contracts;
using Merla.Platform.Device;

namespace Merla.Bench;

/// <summary>
/// How well one build repeats: N whole fixed-frame runs (or N runs of one test) of merla, each in a fresh
/// process, and with --baseline the same of another checkout's build alternated with it run by run
/// (A B A B). Per test it prints every run's frames per second in the order they ran, their median and
/// their spread ((max - min) / median), and beside each run what else the machine did while it ran:
/// other processes' processor time in cores (the machine's busy time less the child's own), the steal
/// time and the load average at its start and end. Needs a display (xvfb-run) and Release builds.
/// </summary>
internal static class RepeatBenchmark
{
    /// <summary>
    /// Limit for a single child, not for the whole command; one still running then is killed and
    /// counts as failed through its exit code.
    /// </summary>
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromMinutes(30);
    /// <summary>
    /// The child's counters can be read only while it exists, so this pause bounds how much of its
    /// last processor time goes unseen.
    /// </summary>
    private static readonly TimeSpan SamplePause = TimeSpan.FromMilliseconds(50);

    public static Command Command()
    {
        var runs = CommandOptions.Count("--runs", 5, "Fresh processes of each build.");
        var test = new Option<int?>("--test") { Description = "Run only this test (1, 2 or 3) in each process; without it, the whole benchmark.", HelpName = "1|2|3" };
        test.Validators.Add(result =>
        {
            // Without --test the value is null, which does not match the pattern and passes; 0 and
            // 4 are refused.
            if (result.GetValueOrDefault<int?>() is { } n && n is < 1 or > 3) result.AddError("--test must be 1, 2 or 3.");
        });
        var cpus = new Option<string?>("--cpus") { Description = "Run every child on these processors only (taskset's list, e.g. 0-5).", HelpName = "LIST" };
        var environment = new Option<string[]>("--env") { Description = "NAME=VALUE in this build's children only (repeatable), to measure a runtime setting against --baseline . without it.", HelpName = "NAME=VALUE", AllowMultipleArgumentsPerToken = false };
        environment.Validators.Add(result =>
        {
            // IndexOf gives -1 for "NAME" and 0 for "=VALUE", so both are refused, while "NAME="
            // passes with an empty value. Variables relies on this when it takes the second half
            // of each split.
            foreach (var token in result.Tokens)
                if (token.Value.IndexOf('=') <= 0) result.AddError($"--env takes NAME=VALUE, not \"{token.Value}\".");
        });
        var baseline = CommandOptions.Checkout();
        var command = new Command("repeat", "How well a build repeats: N fixed-frame runs in fresh processes, per test median and spread, with the machine's load beside each run, A B A B against another build (needs a display; use xvfb-run)")
        {
            runs, test, cpus, environment, baseline,
        };
        command.SetAction(result => Run(result.GetValue(runs), result.GetValue(test), result.GetValue(cpus), result.GetValue(environment) ?? [], result.GetValue(baseline)));
        return command;
    }

    private static int Run(int runs, int? test, string? cpus, string[] environment, DirectoryInfo? baseline)
    {
        var sides = new List<Side>();
        // The baseline must be added first: Print divides sides[1] by sides[0]. Its variables stay
        // empty because --env applies to this build only.
        if (baseline is not null) sides.Add(new Side("A baseline", Checkouts.Merla(baseline.FullName), []));
        sides.Add(new Side(baseline is null ? "this build" : "B this build", Checkouts.Merla(Checkouts.ThisBuild()), Variables(environment)));
        int code = 0;
        try
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(test is { } t ? $"Test {t}" : "The whole benchmark")}, fixed frames, {runs} fresh processes of each build{(cpus is null ? "" : $" on processors {cpus}")}{(environment.Length > 0 ? $"; this build with {string.Join(' ', environment)}" : "")}."));
            // Rounds are the outer loop and builds the inner one, so a slow drift of the machine,
            // such as warming up, falls on both builds rather than on one.
            for (int run = 1; run <= runs; run++)
                foreach (var side in sides)
                {
                    var measured = Child(side, test, cpus);
                    side.Runs.Add(measured);
                    Console.WriteLine(Line(run, side, measured));
                }
        }
        catch (ChildFailedException e)
        {
            // What was measured before it still counts; the runs after it are not made.
            Console.Error.WriteLine($"bench repeat: {e.Message}; the figures below are of the runs before it.");
            // The failed child added nothing to its side, so the baseline may hold one run more
            // than this build. The table is still printed, and the exit code reports the failure.
            code = 1;
        }
        finally
        {
            // The records are already in memory by now, so Print needs nothing from these folders.
            foreach (var side in sides) Directory.Delete(side.Data, recursive: true);
        }
        Print(sides);
        return code;
    }

    /// <summary>The --env assignments, each already checked to hold a name before its '='.</summary>
    private static Dictionary<string, string> Variables(string[] assignments) =>
        assignments.Select(a => a.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);

    private static string Line(int run, Side side, Measured m) => string.Create(CultureInfo.InvariantCulture,
        $"run {run} {side.Name,-12} {string.Join("  ", m.Tests.Select(t => $"test {t.Test} {t.FramesPerSecond,6:0.00} fps"))}  score {m.Score,5}  | {Machine(m)}");

    private static string Machine(Measured m) => string.Create(CultureInfo.InvariantCulture,
        $"others {Figure(m.Load.OtherCores, "0.00")} cores, steal {Figure(m.Load.StealCores, "0.000")}, load {Figure(m.LoadAtStart, "0.0")} to {Figure(m.LoadAtEnd, "0.0")}{Compiled(m)}{(m.FlaggedTests.Count > 0 ? $"; merla flagged test {string.Join(", ", m.FlaggedTests)}" : "")}");

    /// <summary>"; JIT while measuring 120 methods, 58 ms": from builds whose records count it.</summary>
    private static string Compiled(Measured m) =>
        m.Tests.All(t => t.Runtime is not null)
            ? string.Create(CultureInfo.InvariantCulture, $"; JIT while measuring {m.Tests.Sum(t => t.Runtime!.MethodsCompiled)} methods, {m.Tests.Sum(t => t.Runtime!.JitMs):0} ms; {m.Tests.Sum(t => t.Runtime!.GarbageCollections)} collections")
            : "";

    /// <summary>
    /// A missing reading is spelled out, so that it cannot be taken for a load of zero.
    /// </summary>
    private static string Figure(double? value, string format) => value is { } v ? v.ToString(format, CultureInfo.InvariantCulture) : "not measured";

    private static void Print(List<Side> sides)
    {
        Console.WriteLine();
        Console.WriteLine("frames per second (fixed frames), in the order the runs ran; spread = (max - min) / median:");
        Console.WriteLine($"{"build",-12} {"test",-5} {"median",8} {"spread",7}  runs");
        foreach (var side in sides.Where(s => s.Runs.Count > 0))
        {
            // Test numbers come from the records, not from --test, so the same loop serves a
            // single test and the whole benchmark.
            foreach (int test in side.Runs.SelectMany(r => r.Tests).Select(t => t.Test).Distinct().Order())
                PrintRow(side.Name, test.ToString(CultureInfo.InvariantCulture), [.. side.Runs.SelectMany(r => r.Tests).Where(t => t.Test == test).Select(t => t.FramesPerSecond)], "0.00");
            // The score row needs three test records in every run of the side; with fewer it is
            // left out.
            if (side.Runs.All(r => r.Tests.Count == 3)) PrintRow(side.Name, "score", [.. side.Runs.Select(r => (double)r.Score)], "0");
        }
        // A ratio needs runs on both sides; this build has none if the first round already failed.
        if (sides.Count < 2 || sides.Any(s => s.Runs.Count == 0)) return;
        foreach (int test in sides[1].Runs.SelectMany(r => r.Tests).Select(t => t.Test).Distinct().Order())
        {
            // Above 1 this build is faster: medians of 66 and 60 fps print 1.100.
            double Median(Side side) => SceneDrawRun.Median([.. side.Runs.SelectMany(r => r.Tests).Where(t => t.Test == test).Select(t => t.FramesPerSecond)]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"test {test}: this build / baseline, medians: {Median(sides[1]) / Median(sides[0]):0.000}"));
        }
    }

    private static void PrintRow(string side, string what, double[] values, string format)
    {
        double median = SceneDrawRun.Median(values);
        // Runs of 58, 60 and 61 fps have a median of 60 and a spread of (61 - 58) / 60 = 5.0%. A
        // zero or NaN median fails the comparison and gives NaN instead of a division by zero.
        double spread = median > 0 ? (values.Max() - values.Min()) / median * 100 : double.NaN;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{side,-12} {what,-5} {median.ToString(format, CultureInfo.InvariantCulture),8} {spread,6:0.0}%  {string.Join(", ", values.Select(v => v.ToString(format, CultureInfo.InvariantCulture)))}"));
    }

    /// <summary>One fresh merla: its record, and the machine's counters around it with the child's own processor time taken out.</summary>
    private static Measured Child(Side side, int? test, string? cpus)
    {
        // All runs of a side use this one path, so the record has to be read before the side's
        // next child starts.
        string json = Path.Combine(side.Data, "run.json");
        var args = new List<string> { "--data-dir", side.Data, "--log-level", "warning", "bench", "--fixed-frames", "--json", json };
        if (test is { } t) args.AddRange(["--loops", "1", "--test", t.ToString(CultureInfo.InvariantCulture)]);
        var start = cpus is null ? new ProcessStartInfo(side.Merla) : new ProcessStartInfo("taskset", ["-c", cpus, side.Merla]);
        // Under taskset the list already holds -c, the processors and merla's path, so merla's
        // arguments must be appended after them.
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // Environment starts as a copy of this process's variables; an assignment adds to it or
        // replaces an inherited value.
        foreach (var (name, value) in side.Environment) start.Environment[name] = value;
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        var meter = new ProcessorLoadMeter();
        var before = meter.Read();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {side.Merla}.");
        // Both pipes are drained while the child runs; otherwise a child that fills one would
        // block on writing and never exit.
        var printed = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var deadline = Stopwatch.StartNew();
        double childSeconds = 0;
        while (!process.HasExited && deadline.Elapsed < ChildTimeout)
        {
            // The largest reading is kept because a look that comes too late returns 0: 3.2, 3.3,
            // 0 leaves 3.3 seconds.
            childSeconds = Math.Max(childSeconds, ProcessTreeSeconds(process.Id));
            Thread.Sleep(SamplePause);
        }
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        // Also needed after a kill, since ExitCode can be read only once the process has ended.
        process.WaitForExit();
        var after = meter.Read();
        // Checked before the record is read, as a failed child may have written none. Codes above
        // 128 are shown as signals: 137 is signal 9, which a timeout's kill produces.
        if (process.ExitCode != 0) throw new ChildFailedException($"{side.Merla} exited with {process.ExitCode}{(process.ExitCode > 128 ? $" (killed by signal {process.ExitCode - 128})" : "")}:\n{printed.Result}{errors.Result}");
        // The start is set to 0 and the end to the child's ticks plus the growth the meter itself
        // saw, so their difference covers both. At 100 ticks a second, a child of 12.5 s and a
        // growth from 300 to 304 give 1254; an unknown growth counts as 0.
        var load = ProcessorLoad.Between(before with { OwnTicks = 0 }, after with { OwnTicks = (long)Math.Round(childSeconds * ProcessorLoadMeter.TicksPerSecond) + (after.OwnTicks - before.OwnTicks ?? 0) });
        var record = Record(json);
        return new Measured(record.Tests, record.Score, load, before.LoadAverage, after.LoadAverage,
            [.. record.Tests.Where(r => r.Disturbed).Select(r => r.Test)]);
    }

    /// <summary>The processor seconds of a process and its children (taskset execs merla in its own place), read from /proc while it runs.</summary>
    private static double ProcessTreeSeconds(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The process name stands in parentheses and may itself hold spaces or a ')', so the
            // split begins after the last one. Skipping ") " makes the state fields[0], which puts
            // utime, the 14th field of the line, at fields[11].
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime, stime, and the waited-for children's cutime and cstime.
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)
                + long.Parse(fields[13], CultureInfo.InvariantCulture) + long.Parse(fields[14], CultureInfo.InvariantCulture)) / (double)ProcessorLoadMeter.TicksPerSecond;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return 0; // it ended between the two looks
        }
    }

    private static RunRecord Record(string path)
    {
        // Only the "run" element is handed to RunRecord; a missing element or a refused record
        // throws, so no run is counted with partial figures.
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        var run = document.RootElement.GetProperty("run").GetRawText();
        return RunRecord.TryParse(run, out var record, out var error) ? record! : throw new InvalidOperationException($"{path}: {error}");
    }

    /// <summary>
    /// The one exception Run turns into a partial table; others, such as a child that cannot be
    /// started, leave Run once its folders are deleted.
    /// </summary>
    private sealed class ChildFailedException(string message) : Exception(message);

    private sealed record Side(string Name, string Merla, Dictionary<string, string> Environment)
    {
        /// <summary>
        /// Created once per Side, so the two builds never share a data folder, while successive
        /// runs of one build do.
        /// </summary>
        public string Data { get; } = Directory.CreateTempSubdirectory("merla-repeat-").FullName;
        public List<Measured> Runs { get; } = [];
    }

    /// <summary>
    /// The load averages are null when the meter could not read them, and FlaggedTests holds the
    /// tests whose own record says Disturbed.
    /// </summary>
    private sealed record Measured(IReadOnlyList<RunTestRecord> Tests, int Score, ProcessorLoad Load, double? LoadAtStart, double? LoadAtEnd, IReadOnlyList<int> FlaggedTests);
}
