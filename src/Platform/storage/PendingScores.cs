using System.Text.Json;
using Merla.Platform.Core;

namespace Merla.Platform.Storage;

/// <summary>
/// Records that could not reach the leaderboard yet, one JSON object a line. A line that cannot be
/// read is logged and kept in the file, so nothing is lost.
/// </summary>
internal sealed class PendingScores(string filePath, EngineLog log)
{
    private readonly Lock _gate = new();

    public string FilePath { get; } = filePath;

    public void Append(LeaderboardRecord record)
    {
        lock (_gate)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            File.AppendAllText(FilePath, Serialise(record) + "\n");
        }
    }

    /// <summary>Takes every pending line out of the file; the lines that cannot be parsed stay.</summary>
    public List<LeaderboardRecord> TakeAll()
    {
        lock (_gate)
        {
            if (!File.Exists(FilePath)) return [];
            var records = new List<LeaderboardRecord>();
            var unreadable = new List<string>();
            foreach (var line in File.ReadAllLines(FilePath))
            {
                if (line.Length == 0) continue;
                if (Parse(line) is { } record) records.Add(record);
                else unreadable.Add(line);
            }
            Rewrite(unreadable);
            return records;
        }
    }

    private LeaderboardRecord? Parse(string line)
    {
        try
        {
            var record = JsonSerializer.Deserialize<LeaderboardRecord>(line);
            if (record is { UserId: not null, UserName: not null }) return record;
        }
        catch (JsonException e)
        {
            log.Warning($"Leaderboard: a pending record in {FilePath} cannot be read ({e.Message}); it is kept in the file.");
            return null;
        }
        log.Warning($"Leaderboard: a pending record in {FilePath} has no user; it is kept in the file.");
        return null;
    }

    private void Rewrite(List<string> lines)
    {
        if (lines.Count == 0)
        {
            File.Delete(FilePath);
            return;
        }
        var temporary = FilePath + ".tmp";
        File.WriteAllLines(temporary, lines);
        File.Move(temporary, FilePath, overwrite: true);
    }

    private static string Serialise(LeaderboardRecord record) => JsonSerializer.Serialize(record);
}
