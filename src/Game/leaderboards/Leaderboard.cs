using System.Text.Json;
using Merla.Platform.Core;

namespace Merla.Game.Leaderboards;

/// <summary>
/// A leaderboard in the cloud database: adds score records through the engine's leaderboard service,
/// in the background. A disabled leaderboard, or a switched-off cloud database, keeps the record for
/// the next start.
/// </summary>
public sealed class Leaderboard : Behaviour
{
    public const string HeadlessReason = "a headless run measures the simulation, not graphics; it is never ranked";

    /// <summary>The last submission, for callers that must know when it is done (tests, the end of a run): true when stored.</summary>
    public Task<SubmissionOutcome> LastSubmission { get; private set; } = Task.FromResult(SubmissionOutcome.NotSubmitted("nothing was submitted"));

    /// <summary>
    /// Stores one record ("user_id", "username", "score", "timestamp", "data"). A timestamp of zero or
    /// less is stamped now, in whole seconds since the start of year 1 UTC. Returns at once.
    /// </summary>
    public void AddScore(string userId, string userName, long score, long timestamp, IReadOnlyDictionary<string, object?>? data) =>
        Send(userId, userName, score, timestamp, data is null ? null : JsonSerializer.Serialize(data), null, null);

    /// <summary>Stores one benchmark run: its record goes in "data" and its id keeps the store from taking it twice.</summary>
    /// <param name="token">The shared board's run token, when it gave one as the run began.</param>
    public void AddRun(string userId, string userName, long score, long timestamp, RunRecord run, string? token = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (run.IsHeadless)
        {
            // Nothing was drawn: the figures are the simulation's, and ranking them beside drawn runs would mislead.
            Log.Info($"Leaderboard: run {run.RunId} is headless; score {score} is not submitted.");
            LastSubmission = Task.FromResult(SubmissionOutcome.NotSubmitted(HeadlessReason));
            return;
        }
        Send(userId, userName, score, timestamp, run.ToJson(), run.RunId, token);
    }

    private void Send(string userId, string userName, long score, long timestamp, string? data, string? runId, string? token)
    {
        ArgumentNullException.ThrowIfNull(userId);
        ArgumentNullException.ThrowIfNull(userName);
        if (Engine.Leaderboard is not { } service)
        {
            Log.Error($"Leaderboard: no leaderboard service is set up; score {score} of \"{userName}\" is not stored.");
            LastSubmission = Task.FromResult(SubmissionOutcome.NotStored("no leaderboard is set up"));
            return;
        }
        var record = new LeaderboardRecord(userId, userName, score, timestamp, data) { RunId = runId, Token = token };
        LastSubmission = !IsActiveAndEnabled || CloudDatabase.Of(Engine) is { IsOnline: false }
            ? Task.FromResult(service.KeepForLater(record))
            : service.Submit(record);
    }
}
