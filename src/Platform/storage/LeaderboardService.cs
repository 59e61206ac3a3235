using Merla.Platform.Core;

namespace Merla.Platform.Storage;

/// <summary>
/// Submits scores in the background. A record the store does not take is kept in a pending file in
/// the data folder and submitted again at the next start. Success and failure are logged, never secrets.
/// </summary>
public sealed class LeaderboardService
{
    public const string PendingFileName = "leaderboard-pending.jsonl";

    private readonly PendingScores _pending;
    private readonly EngineLog _log;
    private readonly Func<DateTime> _utcNow;
    private readonly List<Task> _inFlight = [];

    public LeaderboardService(ILeaderboardStore store, string dataPath, EngineLog log, Func<DateTime>? utcNow = null)
    {
        Store = store;
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _pending = new PendingScores(Path.Combine(dataPath, PendingFileName), log);
    }

    public ILeaderboardStore Store { get; }

    public string PendingFilePath => _pending.FilePath;

    /// <summary>Picks the store: PostgreSQL when a connection string is given or set in MERLA_LEADERBOARD, else a SQLite file in the data folder.</summary>
    public static ILeaderboardStore CreateStore(string dataPath, string? connectionString = null)
    {
        connectionString ??= Environment.GetEnvironmentVariable(PostgresLeaderboardStore.EnvironmentVariable);
        return string.IsNullOrWhiteSpace(connectionString)
            ? new SqliteLeaderboardStore(Path.Combine(dataPath, SqliteLeaderboardStore.DefaultFileName))
            : new PostgresLeaderboardStore(connectionString);
    }

    /// <summary>
    /// Stamps the record now (when its timestamp is zero or less) and stores it in the background.
    /// The game does not wait for the returned task; the task never faults. Its result is true when the
    /// store took the record, false when it was kept for the next start.
    /// </summary>
    public Task<SubmissionOutcome> Submit(string userId, string userName, long score, long timestamp = -1, string? data = null, string? runId = null)
    {
        var record = Stamp(userId, userName, score, timestamp, data, runId);
        return Track(Task.Run(() => Save(record)));
    }

    /// <summary>Keeps a record for the next start without trying the store (the cloud database is switched off).</summary>
    public SubmissionOutcome KeepForLater(string userId, string userName, long score, long timestamp = -1, string? data = null, string? runId = null)
    {
        var record = Stamp(userId, userName, score, timestamp, data, runId);
        _log.Info($"Leaderboard: the cloud database is switched off; score {record.Score} of \"{record.UserName}\" kept for the next start.");
        return KeepPending(record, "the cloud database is switched off");
    }

    /// <summary>The best <paramref name="count"/> records, read in the background; the task faults when the store cannot be reached.</summary>
    public Task<IReadOnlyList<LeaderboardRow>> TopScoresAsync(int count) => Task.Run(() => Store.TopScores(count));

    /// <summary>Waits for the submissions still running (at exit, so that a score is not cut off); false when some did not finish in time.</summary>
    public bool WaitForSubmissions(TimeSpan timeout)
    {
        Task[] running;
        lock (_inFlight) running = _inFlight.ToArray();
        return Task.WaitAll(running, timeout);
    }

    /// <summary>Submits the records kept from earlier runs, in the background; those that fail again stay pending.</summary>
    public Task ResubmitPending() => Track(Task.Run(() =>
    {
        List<LeaderboardRecord> records;
        try
        {
            records = _pending.TakeAll();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Leaderboard: pending records in {_pending.FilePath} cannot be read: {e.Message}");
            return;
        }
        if (records.Count > 0) _log.Info($"Leaderboard: submitting {records.Count} pending record(s).");
        foreach (var record in records) Save(record);
    }));

    private LeaderboardRecord Stamp(string userId, string userName, long score, long timestamp, string? data, string? runId) =>
        new(userId, userName, score, LeaderboardTimestamp.Resolve(timestamp, _utcNow()), data) { RunId = runId };

    private T Track<T>(T task) where T : Task
    {
        lock (_inFlight)
        {
            _inFlight.RemoveAll(t => t.IsCompleted);
            _inFlight.Add(task);
        }
        return task;
    }

    private SubmissionOutcome Save(LeaderboardRecord record)
    {
        try
        {
            Store.AddScore(record.UserId, record.UserName, record.Score, record.Timestamp, record.Data);
            _log.Info($"Leaderboard: score {record.Score} of \"{record.UserName}\" saved to {Store.Description}.");
            return SubmissionOutcome.Stored(Store.Description);
        }
        catch (Exception e)
        {
            // Whatever went wrong with the store, the score must not be lost.
            _log.Warning($"Leaderboard: score {record.Score} of \"{record.UserName}\" could not be saved to {Store.Description} ({e.GetType().Name}: {e.Message}); kept for the next start.");
            return KeepPending(record, e.Message);
        }
    }

    private SubmissionOutcome KeepPending(LeaderboardRecord record, string reason)
    {
        try
        {
            _pending.Append(record);
            return SubmissionOutcome.Kept(_pending.FilePath, reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Leaderboard: score {record.Score} of \"{record.UserName}\" could not be kept in {_pending.FilePath}: {e.Message}");
            return SubmissionOutcome.NotStored($"{reason}; keeping it in {_pending.FilePath} failed too: {e.Message}");
        }
    }
}
