
namespace Merla.Leaderboards;

/// <summary>
/// Sends scores in the background through the outbox: each record is written to the pending file
/// first and leaves it only when the store confirmed it, so an unreachable store, an exit or a kill
/// keeps it for the next start. Every record sent also goes to the local board, which is this
/// machine's history also when a shared service takes the scores. Success and failure are logged,
/// naming the store only by its kind.
/// </summary>
public sealed class LeaderboardService
{
    public const string EnvironmentVariable = "MERLA_LEADERBOARD";
    public const string PendingFileName = LeaderboardOutbox.PendingFileName;
    public const string RejectedFileName = LeaderboardOutbox.RejectedFileName;

    /// <summary>How long a pass waits while another process sends the kept scores.</summary>
    private static readonly TimeSpan PassWait = TimeSpan.FromSeconds(30);

    private readonly LeaderboardOutbox _outbox;
    private readonly SqliteLeaderboardStore? _local;
    private readonly ILogger _log;
    private readonly TimeProvider _time;
    private readonly List<Task> _inFlight = [];

    /// <param name="local">The local board for this machine's history; by default the store itself when it is one.</param>
    public LeaderboardService(ILeaderboardStore store, string dataPath, ILogger log, TimeProvider? time = null, SqliteLeaderboardStore? local = null)
    {
        Store = store;
        _log = log;
        _time = time ?? TimeProvider.System;
        _local = local ?? store as SqliteLeaderboardStore;
        _outbox = new LeaderboardOutbox(dataPath, log, _time);
    }

    public ILeaderboardStore Store { get; }

    public string Description => Store.Description;

    public string? SharedHost => (Store as HttpLeaderboardStore)?.Host;

    public string PendingFilePath => _outbox.PendingPath;

    public string RejectedFilePath => _outbox.RejectedPath;

    /// <summary>
    /// The service of a data folder: the shared service at <paramref name="address"/> (or MERLA_LEADERBOARD),
    /// else the local board. Throws <see cref="FormatException"/> for an address that is not one.
    /// </summary>
    public static LeaderboardService Create(string dataPath, string? address, ILogger log)
    {
        var local = new SqliteLeaderboardStore(Path.Combine(dataPath, SqliteLeaderboardStore.DefaultFileName), log: log);
        address ??= Environment.GetEnvironmentVariable(EnvironmentVariable);
        ILeaderboardStore store = string.IsNullOrWhiteSpace(address) ? local : new HttpLeaderboardStore(ServiceAddress.Parse(address));
        return new LeaderboardService(store, dataPath, log, local: local);
    }

    public Task<SubmissionOutcome> Submit(LeaderboardRecord record)
    {
        var stamped = Stamp(record);
        return Track(Task.Run(async () => WithStanding(await SubmitNow(stamped).ConfigureAwait(false), stamped)));
    }

    public SubmissionOutcome KeepForLater(LeaderboardRecord record)
    {
        var stamped = Stamp(record);
        const string reason = "the cloud database is switched off";
        try
        {
            _outbox.Add(stamped);
            _log.Info($"Leaderboard: {reason}; score {stamped.Score} of \"{stamped.UserName}\" kept for the next start.");
            return SubmissionOutcome.Kept(PendingFileName, reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Leaderboard: score {stamped.Score} of \"{stamped.UserName}\" could not be kept in {PendingFileName}: {e.Message}");
            return SubmissionOutcome.NotStored($"{reason}, and keeping it in {PendingFileName} failed: {e.Message}");
        }
    }

    public Task<IReadOnlyList<LeaderboardRow>> TopScoresAsync(ScoreQuery query) => Task.Run(() => Store.TopScoresAsync(query));

    public Task<IReadOnlyList<LeaderboardRecord>> HistoryAsync(int count) =>
        Task.Run(() => _local?.History(count) ?? (IReadOnlyList<LeaderboardRecord>)[]);

    public Task ResubmitPending() => Track(Task.Run(() => Pass(null)));

    /// <summary>A run token from the shared service for a run that begins now; null without one or when it does not answer (the run is then sent untimed).</summary>
    public Task<string?> RequestRunTokenAsync() => Store is HttpLeaderboardStore shared ? Task.Run(async () =>
    {
        try
        {
            return await shared.RequestTokenAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            _log.Info($"Leaderboard: no run token from {Description} ({e.GetType().Name}: {e.Message}); the run will be sent without one.");
            return null;
        }
    }) : Task.FromResult<string?>(null);

    public bool WaitForSubmissions(TimeSpan timeout)
    {
        Task[] running;
        lock (_inFlight) running = _inFlight.ToArray();
        return Task.WaitAll(running, timeout);
    }

    private LeaderboardRecord Stamp(LeaderboardRecord record) =>
        record with { Timestamp = LeaderboardTimestamp.Resolve(record.Timestamp, _time.GetUtcNow().UtcDateTime) };

    private T Track<T>(T task) where T : Task
    {
        lock (_inFlight)
        {
            _inFlight.RemoveAll(t => t.IsCompleted);
            _inFlight.Add(task);
        }
        return task;
    }

    private async Task<SubmissionOutcome> SubmitNow(LeaderboardRecord record)
    {
        string line;
        try
        {
            line = _outbox.Add(record);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Leaderboard: score {record.Score} of \"{record.UserName}\" could not be kept in {PendingFileName} ({e.Message}); sending it without a copy.");
            return await SendUnkept(record, e.Message).ConfigureAwait(false);
        }
        return await Pass(line).ConfigureAwait(false);
    }

    /// <summary>
    /// One pass over the outbox under its lock: the record of <paramref name="first"/> (a line), then every
    /// other kept record, until the file holds none this pass has not tried. The first record the store
    /// does not answer ends the pass: the rest would only wait for the same time-out.
    /// </summary>
    private async Task<SubmissionOutcome> Pass(string? first)
    {
        IDisposable? passLock;
        try
        {
            passLock = await _outbox.LockPassAsync(PassWait).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Leaderboard: the data folder cannot hold {LeaderboardOutbox.PassLockName} ({e.Message}); kept scores are not sent.");
            return SubmissionOutcome.Kept(PendingFileName, e.Message);
        }
        using var _ = passLock;
        if (passLock is null)
        {
            _log.Info("Leaderboard: another process is sending the kept scores; they stay kept for now.");
            return SubmissionOutcome.Kept(PendingFileName, "another process is sending the kept scores");
        }
        var tried = new HashSet<string>(StringComparer.Ordinal);
        SubmissionOutcome? outcome = null;
        try
        {
            while (true)
            {
                var next = _outbox.Read().Where(p => !tried.Contains(p.Line)).OrderBy(p => p.Line == first ? 0 : 1).ToList();
                if (next.Count == 0) break;
                if (first is null && tried.Count == 0) _log.Info($"Leaderboard: sending {next.Count} kept record(s) to {Description}.");
                foreach (var pending in next)
                {
                    tried.Add(pending.Line);
                    var sent = await Send(pending).ConfigureAwait(false);
                    if (pending.Line == first) outcome = sent;
                    if (sent.State == SubmissionState.Kept) return outcome ?? sent;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Leaderboard: the kept records in {PendingFileName} cannot be read: {e.Message}");
            return outcome ?? SubmissionOutcome.Kept(PendingFileName, e.Message);
        }
        // A record that left the file without this pass sending it was confirmed by another process's pass.
        return outcome ?? SubmissionOutcome.Stored(Description);
    }

    private async Task<SubmissionOutcome> Send(PendingRecord pending)
    {
        var record = pending.Record;
        RecordLocally(record);
        try
        {
            bool stored = await Store.AddAsync(record).ConfigureAwait(false);
            _log.Info(stored
                ? $"Leaderboard: score {record.Score} of \"{record.UserName}\" stored in {Description}."
                : $"Leaderboard: score {record.Score} of \"{record.UserName}\" was already stored in {Description}.");
        }
        catch (LeaderboardRejectedException e)
        {
            _log.Warning($"Leaderboard: score {record.Score} of \"{record.UserName}\" refused by {Description}: {e.Message}; moved to {RejectedFileName}, not sent again.");
            Settle(() => _outbox.Reject(pending, e.Message));
            return SubmissionOutcome.NotStored($"refused by {Description}: {e.Message}");
        }
        catch (Exception e)
        {
            // Whatever went wrong with the store, the score stays in the outbox.
            _log.Warning($"Leaderboard: score {record.Score} of \"{record.UserName}\" could not be sent to {Description} ({e.GetType().Name}: {e.Message}); kept for the next start.");
            return SubmissionOutcome.Kept(PendingFileName, e.Message);
        }
        Settle(() => _outbox.Remove(pending));
        return Stored(record);
    }

    /// <summary>Takes a settled record out of the outbox; if that fails it is sent again later, which its run id makes harmless.</summary>
    private void Settle(Action change)
    {
        try
        {
            change();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Leaderboard: {PendingFileName} could not be updated ({e.Message}); a settled record may be sent again.");
        }
    }

    /// <summary>The outbox cannot be written: one try without a copy, so the score is not dropped for that alone.</summary>
    private async Task<SubmissionOutcome> SendUnkept(LeaderboardRecord record, string keepError)
    {
        RecordLocally(record);
        try
        {
            await Store.AddAsync(record).ConfigureAwait(false);
            _log.Info($"Leaderboard: score {record.Score} of \"{record.UserName}\" stored in {Description}.");
            return Stored(record);
        }
        catch (Exception e)
        {
            _log.Error($"Leaderboard: score {record.Score} of \"{record.UserName}\" is lost: {Description} did not take it ({e.Message}) and it could not be kept ({keepError}).");
            return SubmissionOutcome.NotStored($"{Description} did not take it ({e.Message}) and keeping it in {PendingFileName} failed ({keepError})");
        }
    }

    /// <summary>Confirmed by the store, with the run's page where the store has one.</summary>
    private SubmissionOutcome Stored(LeaderboardRecord record) =>
        SubmissionOutcome.Stored(Description) with { Address = record.RunId is { } id ? Store.RunAddress(id) : null };

    /// <summary>
    /// A stored run's outcome with its standing asked for beside it: the outcome is handed back at once and
    /// the standing follows when the store answers. Not tracked as a submission, so an exit never waits for it.
    /// </summary>
    private SubmissionOutcome WithStanding(SubmissionOutcome outcome, LeaderboardRecord record) =>
        outcome.State == SubmissionState.Stored && record.RunId is { } runId ? outcome with { Standing = Task.Run(() => Standing(record, runId)) } : outcome;

    /// <summary>"better than 63 % of 1280x720 runs"; null when the store does not answer, holds no such run or ranks nothing.</summary>
    private async Task<string?> Standing(LeaderboardRecord record, string runId)
    {
        try
        {
            return (await Store.StandingAsync(runId).ConfigureAwait(false))?.Describe();
        }
        catch (Exception e)
        {
            // Only a line of the report is missing: the score itself is stored.
            _log.Info($"Leaderboard: the standing of score {record.Score} of \"{record.UserName}\" could not be read from {Description} ({e.GetType().Name}: {e.Message}).");
            return null;
        }
    }

    /// <summary>This machine's history: a run sent to the shared service is also written to the local board (once per run id).</summary>
    private void RecordLocally(LeaderboardRecord record)
    {
        if (_local is null || ReferenceEquals(_local, Store) || record.RunId is null) return;
        try
        {
            _local.Add(record);
        }
        catch (Exception e)
        {
            _log.Warning($"Leaderboard: score {record.Score} of \"{record.UserName}\" could not be recorded in this machine's history ({e.GetType().Name}: {e.Message}).");
        }
    }
}
