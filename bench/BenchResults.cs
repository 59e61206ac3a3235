using System.Text.Json;

namespace Merla.Bench;

/// <summary>The results file `merla bench --json` writes.</summary>
internal static class BenchResults
{
    /// <summary>The run record in the file; an error naming the file when it holds none.</summary>
    public static RunRecord Read(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        if (!document.RootElement.TryGetProperty("run", out var run) || run.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{path} holds no run record.");
        return RunRecord.TryParse(run.GetRawText(), out var record, out var error)
            ? record!
            : throw new InvalidDataException($"{path}: the run record cannot be read: {error}");
    }
}
