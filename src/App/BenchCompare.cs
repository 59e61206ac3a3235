using System.Text.Json;
using System.Text;
using Merla.CommandLines;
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
    /// <summary>The largest file read: far more than the longest `--runs` or `--loops` record, far less than memory.</summary>
    public const int LargestFile = 64 * 1024 * 1024;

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
        var (runJson, loopedTest, loops, interrupted) = Parts(ReadText(path));
        if (runJson is null && interrupted)
            throw new UsageException($"--compare: {path} is a run stopped before its first test ended; it holds no figures.");
        if (!RunRecord.TryParse(runJson, out var run, out var error) || run is null || !run.HasReadableTests)
            throw new UsageException($"--compare: {path} holds no benchmark run ({(run is null ? error : "its tests are missing or not tests")}).");
        return new ComparedFile(path, run, loopedTest, loops, interrupted);
    }

    /// <summary>
    /// The file's text, read no further than <see cref="LargestFile"/>: a file given by mistake (a disk
    /// image, /dev/zero) is refused instead of filling the memory.
    /// </summary>
    private static string ReadText(string path)
    {
        if (Directory.Exists(path)) throw new UsageException($"--compare: {path} is a folder, not a result file.");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read);
            if (stream.CanSeek && stream.Length > LargestFile) throw TooLarge(path);
            using var reader = new StreamReader(stream);
            var text = new StringBuilder();
            var block = new char[64 * 1024];
            int read;
            while ((read = reader.Read(block)) > 0)
            {
                if (text.Length + read > LargestFile) throw TooLarge(path);
                text.Append(block, 0, read);
            }
            return text.ToString();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--compare: cannot read {path}: {e.Message}");
        }
    }

    private static UsageException TooLarge(string path) =>
        new($"--compare: {path} is over {LargestFile / (1024 * 1024)} MB, more than any result file `merla bench --json` writes.");

    /// <summary>The run's JSON, the looped test and its loops (a loops file), and whether the run was stopped early.</summary>
    private static (string? Run, int? LoopedTest, int Loops, bool Interrupted) Parts(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return (text, null, 0, false);
            bool interrupted = root.TryGetProperty("interrupted", out var stopped) && stopped.ValueKind == JsonValueKind.True;
            // A results file stopped before its first test ended has no run; anything else without one may be a bare run record.
            if (!root.TryGetProperty("run", out var run)) return (interrupted ? null : text, null, 0, interrupted);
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
        output.WriteLine($"{"",-FigureWidth}{Cell("A")}{Cell("B")}{Cell("B vs A")}");
        int? test = -1;
        foreach (var row in comparison.Rows)
        {
            // A loops file's run is its last loop: its score is that test's, already on the test's rows.
            if (row.Test is null && a.LoopedTest is not null) continue;
            if (row.Test != test && row.Test is { } number) output.WriteLine($"Test {number}");
            test = row.Test;
            string name = row.Test is null ? "Run score" : "  " + row.Figure;
            output.WriteLine($"{name,-FigureWidth}{Cell(ComparisonRow.ValueText(row.A))}{Cell(ComparisonRow.ValueText(row.B))}{Cell(row.ChangeText)}");
        }
    }

    /// <summary>Wide enough for the longest figure's name, indented under its test.</summary>
    private const int FigureWidth = 21;

    private const int CellWidth = 12;

    /// <summary>Right-aligned in its column; a figure too wide for it (a headless rate, a change in thousands of percent) still stands apart from its neighbour.</summary>
    private static string Cell(string text) => text.Length < CellWidth ? text.PadLeft(CellWidth) : " " + text;

    private static string Describe(ComparedFile file) =>
        $"{(file.LoopedTest is null ? "" : file.Kind + ", the last loop's figures; ")}{file.Run.Date}, {file.Run.Mode}, {file.Run.Clock}, " +
        $"{file.Run.Graphics?.Renderer ?? RunComparison.Missing}, {file.Run.RenderSize ?? "no render size"}";
}
