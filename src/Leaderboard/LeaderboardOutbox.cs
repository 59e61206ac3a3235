using System.Text;
using System.Text.Json;
using Merla.Platform.Core;
using Merla.Platform.Storage;

namespace Merla.Leaderboards;

/// <summary>
/// Records no store has confirmed yet, one JSON object a line in the data folder. A record is written
/// here before it is sent and leaves only once a store confirmed it (or refused it for good: it then
/// goes to the rejected file), so an exit or a kill at any moment loses nothing. Every change of the
/// file happens under a short file lock; a whole pass of sending holds a second lock, so that of several
/// processes on one data folder only one sends a given record. A line that cannot be read is logged and
/// kept in the file.
/// </summary>
internal sealed class LeaderboardOutbox
{
    public const string PendingFileName = "leaderboard-pending.jsonl";
    public const string RejectedFileName = "leaderboard-rejected.jsonl";
    public const string FileLockName = "leaderboard-pending.lock";
    public const string PassLockName = "leaderboard-outbox.lock";

    private static readonly TimeSpan FileLockWait = TimeSpan.FromSeconds(10);

    private readonly string _folder;
    private readonly EngineLog _log;
    private readonly TimeProvider _time;

    public LeaderboardOutbox(string folder, EngineLog log, TimeProvider time)
    {
        _folder = folder;
        _log = log;
        _time = time;
        PendingPath = Path.Combine(folder, PendingFileName);
        RejectedPath = Path.Combine(folder, RejectedFileName);
    }

    public string PendingPath { get; }

    public string RejectedPath { get; }

    /// <summary>Appends one record, on disk when this returns, and returns its line. Throws when the folder cannot be written.</summary>
    public string Add(LeaderboardRecord record)
    {
        var line = JsonSerializer.Serialize(record);
        using var _ = LockFile();
        var text = EndsInsideALine() ? "\n" + line + "\n" : line + "\n";
        using var stream = new FileStream(PendingPath, FileMode.Append, FileAccess.Write, FileShare.Read);
        stream.Write(Encoding.UTF8.GetBytes(text));
        stream.Flush(flushToDisk: true);
        return line;
    }

    /// <summary>Every readable record, oldest first.</summary>
    public IReadOnlyList<PendingRecord> Read()
    {
        using var _ = LockFile();
        if (!File.Exists(PendingPath)) return [];
        var records = new List<PendingRecord>();
        foreach (var line in File.ReadAllLines(PendingPath))
        {
            if (line.Length == 0) continue;
            if (Parse(line) is { } record) records.Add(new PendingRecord(line, record));
        }
        return records;
    }

    /// <summary>Takes a confirmed record out of the file (every copy of its line).</summary>
    public void Remove(PendingRecord pending)
    {
        using var _ = LockFile();
        RemoveLocked(pending);
    }

    /// <summary>Moves a record the store refused for good to the rejected file, with the reason.</summary>
    public void Reject(PendingRecord pending, string reason)
    {
        using var _ = LockFile();
        var entry = JsonSerializer.Serialize(new RejectedRecord(LeaderboardTimestamp.FromUtc(_time.GetUtcNow().UtcDateTime), reason, pending.Record));
        File.AppendAllText(RejectedPath, entry + "\n");
        RemoveLocked(pending);
    }

    /// <summary>The lock of one sending pass, or null when another pass still holds it after <paramref name="wait"/>.</summary>
    public Task<IDisposable?> LockPassAsync(TimeSpan wait)
    {
        Directory.CreateDirectory(_folder);
        return FileLock.AcquireAsync(Path.Combine(_folder, PassLockName), wait);
    }

    private IDisposable LockFile()
    {
        Directory.CreateDirectory(_folder);
        return FileLock.Acquire(Path.Combine(_folder, FileLockName), FileLockWait);
    }

    private void RemoveLocked(PendingRecord pending)
    {
        if (!File.Exists(PendingPath)) return;
        var rest = File.ReadAllLines(PendingPath).Where(l => l.Length > 0 && l != pending.Line).ToList();
        if (rest.Count == 0)
        {
            File.Delete(PendingPath);
            return;
        }
        var temporary = PendingPath + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        {
            stream.Write(Encoding.UTF8.GetBytes(string.Join("\n", rest) + "\n"));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, PendingPath, overwrite: true);
    }

    /// <summary>True when a write cut off by a kill left the file without its last line end.</summary>
    private bool EndsInsideALine()
    {
        var info = new FileInfo(PendingPath);
        if (!info.Exists || info.Length == 0) return false;
        using var stream = new FileStream(PendingPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        stream.Seek(-1, SeekOrigin.End);
        return stream.ReadByte() != '\n';
    }

    private LeaderboardRecord? Parse(string line)
    {
        try
        {
            if (JsonSerializer.Deserialize<LeaderboardRecord>(line) is { UserId: not null, UserName: not null } record) return record;
            _log.Warning($"Leaderboard: a pending record in {PendingFileName} has no user; it is kept in the file.");
        }
        catch (JsonException e)
        {
            _log.Warning($"Leaderboard: a pending record in {PendingFileName} cannot be read ({e.Message}); it is kept in the file.");
        }
        return null;
    }
}
