using System.Text.Json;
using Merla.Game.Benchmark;
using Merla.Platform.Storage;

namespace Merla.App;

/// <summary>
/// `merla bench --compare A.json B.json`: two runs side by side, each test's figures with the change
/// from A to B in percent, and the context in which they differ. Takes the files `merla bench --json`
/// writes (the run under "run") or a run record on its own.
/// </summary>
internal static class BenchCompare
{
    public static int Run(string pathA, string pathB, TextWriter output)
    {
        var comparison = RunComparison.Of(Read(pathA), Read(pathB));
        Print(comparison, pathA, pathB, output);
        return 0;
    }

    /// <summary>The run in a result file; a file that holds none is a usage error naming the file and why.</summary>
    public static RunRecord Read(string path)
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
        if (!RunRecord.TryParse(RunJson(text), out var run, out var error) || run is null || run.Tests is null)
            throw new UsageException($"--compare: {path} holds no benchmark run ({(run is null ? error : "it has no tests")}).");
        return run;
    }

    private static string? RunJson(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("run", out var run)
                ? run.GetRawText()
                : text;
        }
        catch (JsonException)
        {
            return text;
        }
    }

    private static void Print(RunComparison comparison, string pathA, string pathB, TextWriter output)
    {
        output.WriteLine($"A  {pathA}  {Describe(comparison.A)}");
        output.WriteLine($"B  {pathB}  {Describe(comparison.B)}");
        foreach (var difference in comparison.Differences) output.WriteLine($"Not alike: {difference}");
        output.WriteLine();
        output.WriteLine($"{"",-16}{"A",12}{"B",12}{"B vs A",12}");
        int? test = -1;
        foreach (var row in comparison.Rows)
        {
            if (row.Test != test && row.Test is { } number) output.WriteLine($"Test {number}");
            test = row.Test;
            string name = row.Test is null ? "Run score" : "  " + row.Figure;
            output.WriteLine($"{name,-16}{ComparisonRow.ValueText(row.A),12}{ComparisonRow.ValueText(row.B),12}{row.ChangeText,12}");
        }
    }

    private static string Describe(RunRecord run) =>
        $"{run.Date}, {run.Mode}, {run.Graphics?.Renderer ?? RunComparison.Missing}, {run.RenderSize ?? "no render size"}";
}
