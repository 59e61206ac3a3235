using System.Text;
using System.Text.Json;
using Merla.Files;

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
    private readonly ILogger _log;
    private readonly TimeProvider _time;

    public LeaderboardOutbox(string folder, ILogger log, TimeProvider time)
    {
        _folder = folder;
        _log = log;
        _time = time;
        PendingPath = Path.Combine(folder, PendingFileName);
        RejectedPath = Path.Combine(folder, RejectedFileName);
    }

    public string PendingPath { get; }

    public string RejectedPath { get; }

    /// <summary>
    /// Lines are handled as their bytes (each byte one char of a Latin-1 string), never decoded and
    /// encoded again: a line this version cannot read, or one in another encoding, stays exactly as it was.
    /// </summary>
    private static readonly Encoding Bytes = Encoding.Latin1;

    /// <summary>Appends one record, on disk when this returns, and returns its line. Throws when the folder cannot be written.</summary>
    public string Add(LeaderboardRecord record)
    {
        var line = Bytes.GetString(JsonSerializer.SerializeToUtf8Bytes(record));
        using var _ = LockFile();
        var text = EndsInsideALine() ? "\n" + line + "\n" : line + "\n";
        using var stream = new FileStream(PendingPath, FileMode.Append, FileAccess.Write, FileShare.Read);
        stream.Write(Bytes.GetBytes(text));
        stream.Flush(flushToDisk: true);
        return line;
    }

    /// <summary>Every readable record, oldest first.</summary>
    public IReadOnlyList<PendingRecord> Read()
    {
        using var _ = LockFile();
        if (!File.Exists(PendingPath)) return [];
        var records = new List<PendingRecord>();
        foreach (var line in Lines())
            if (Parse(line) is { } record) records.Add(new PendingRecord(line, record));
        return records;
    }

    /// <summary>Takes a confirmed record out of the file (every copy of its line).</summary>
    public void Remove(PendingRecord pending)
    {
        using var _ = LockFile();
        RemoveLocked(pending);
    }

    /// <summary>Moves a record the store refused for good to the rejected file, with the reason and the pending line as it was.</summary>
    public void Reject(PendingRecord pending, string reason)
    {
        using var _ = LockFile();
        var stamp = LeaderboardTimestamp.FromUtc(_time.GetUtcNow().UtcDateTime);
        var entry = Bytes.GetString(JsonSerializer.SerializeToUtf8Bytes(new RejectedRecord(stamp, reason)));
        // The record's own line goes in unchanged, as the entry's last key.
        var line = entry[..^1] + $",\"{RejectedRecord.RecordKey}\":" + pending.Line + "}\n";
        using (var stream = new FileStream(RejectedPath, FileMode.Append, FileAccess.Write, FileShare.Read))
        {
            stream.Write(Bytes.GetBytes(line));
            stream.Flush(flushToDisk: true);
        }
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
        var rest = Lines().Where(l => l != pending.Line).ToList();
        if (rest.Count == 0)
        {
            File.Delete(PendingPath);
            return;
        }
        var temporary = PendingPath + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        {
            stream.Write(Bytes.GetBytes(string.Join("\n", rest) + "\n"));
            stream.Flush(flushToDisk: true);
        }
        FileReplace.Over(temporary, PendingPath);
    }

    /// <summary>True when a write cut off by a kill left the file without its last line end.</summary>
    private bool EndsInsideALine()
    {
        var info = new FileInfo(PendingPath);
        if (!info.Exists || info.Length == 0) return false;
        using var stream = new FileStream(PendingPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        stream.Seek(-1, SeekOrigin.End);
        return stream.ReadByte() != '\n';
    }

    /// <summary>The pending file's non-empty lines, as their bytes.</summary>
    private IEnumerable<string> Lines() =>
        Bytes.GetString(File.ReadAllBytes(PendingPath)).Split('\n').Where(l => l.Trim().Length > 0);

    private LeaderboardRecord? Parse(string line)
    {
        try
        {
            // Bytes that are not UTF-8 read as U+FFFD here; the line itself keeps them.
            if (JsonSerializer.Deserialize<LeaderboardRecord>(Encoding.UTF8.GetString(Bytes.GetBytes(line))) is { UserId: not null, UserName: not null } record) return record;
            _log.Warning($"Leaderboard: a pending record in {PendingFileName} has no user; it is kept in the file.");
        }
        catch (JsonException e)
        {
            _log.Warning($"Leaderboard: a pending record in {PendingFileName} cannot be read ({e.Message}); it is kept in the file.");
        }
        return null;
    }
}
