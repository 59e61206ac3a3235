using System.Text.Json;
using Merla.Game.Benchmark;
using Merla.Platform.Storage;

namespace Merla.App;

/// <summary>
/// `merla bench --compare A.json B.json`: two runs side by side, each test's figures with the change
/// from A to B in percent, and the context in which they differ. Takes the files `merla bench --json`
/// writes (the run under "run") or a run record on its own. Only like compares with like: two whole
/// runs, or two loops files of the same test; anything else is refused, saying what differs. Runs the
/// board ranks apart (another mode, clock, renderer or render size) are compared under a warning.
/// </summary>
internal static class BenchCompare
{
    public static int Run(string pathA, string pathB, TextWriter output)
    {
        var a = Read(pathA);
        var b = Read(pathB);
        if (!ComparedFile.Alike(a, b))
            throw new UsageException($"--compare: A ({pathA}) is {a.Kind} and B ({pathB}) is {b.Kind}; only two whole runs, or two loops files of the same test, compare.");
        Print(RunComparison.Of(a.Run, b.Run), a, b, output);
        return 0;
    }

    /// <summary>The run in a result file and what kind it is; a file that holds none is a usage error naming the file and why.</summary>
    public static ComparedFile Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--compare: cannot read {path}: {e.Message}");
        }
        var (runJson, loopedTest, loops, interrupted) = Parts(text);
        if (!RunRecord.TryParse(runJson, out var run, out var error) || run is null || run.Tests is null)
            throw new UsageException($"--compare: {path} holds no benchmark run ({(run is null ? error : "it has no tests")}).");
        return new ComparedFile(path, run, loopedTest, loops, interrupted);
    }

    /// <summary>The run's JSON, the looped test and its loops (a loops file), and whether the run was stopped early.</summary>
    private static (string? Run, int? LoopedTest, int Loops, bool Interrupted) Parts(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("run", out var run)) return (text, null, 0, false);
            bool interrupted = root.TryGetProperty("interrupted", out var stopped) && stopped.ValueKind == JsonValueKind.True;
            if (root.TryGetProperty("loops", out var loops) && loops.ValueKind == JsonValueKind.Object
                && loops.TryGetProperty("test", out var test) && test.TryGetInt32(out int looped))
            {
                int count = loops.TryGetProperty("loops", out var each) && each.ValueKind == JsonValueKind.Array ? each.GetArrayLength() : 0;
                return (run.GetRawText(), looped, count, interrupted);
            }
            return (run.GetRawText(), null, 0, interrupted);
        }
        catch (JsonException)
        {
            return (text, null, 0, false);
        }
    }

    private static void Print(RunComparison comparison, ComparedFile a, ComparedFile b, TextWriter output)
    {
        foreach (var difference in comparison.RankedApart) output.WriteLine($"Warning: ranked apart on the board: {difference}");
        output.WriteLine($"A  {a.Path}  {Describe(a)}");
        output.WriteLine($"B  {b.Path}  {Describe(b)}");
        foreach (var difference in comparison.Differences.Except(comparison.RankedApart)) output.WriteLine($"Not alike: {difference}");
        output.WriteLine();
        output.WriteLine($"{"",-16}{"A",12}{"B",12}{"B vs A",12}");
        int? test = -1;
        foreach (var row in comparison.Rows)
        {
            // A loops file's run is its last loop: its score is that test's, already on the test's rows.
            if (row.Test is null && a.LoopedTest is not null) continue;
            if (row.Test != test && row.Test is { } number) output.WriteLine($"Test {number}");
            test = row.Test;
            string name = row.Test is null ? "Run score" : "  " + row.Figure;
            output.WriteLine($"{name,-16}{ComparisonRow.ValueText(row.A),12}{ComparisonRow.ValueText(row.B),12}{row.ChangeText,12}");
        }
    }

    private static string Describe(ComparedFile file) =>
        $"{(file.LoopedTest is null ? "" : file.Kind + ", the last loop's figures; ")}{file.Run.Date}, {file.Run.Mode}, {file.Run.Clock}, " +
        $"{file.Run.Graphics?.Renderer ?? RunComparison.Missing}, {file.Run.RenderSize ?? "no render size"}";
}
