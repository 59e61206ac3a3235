using System.Text.Json;
using Merla.Platform.Core;

namespace Merla.Platform.Storage;

/// <summary>
/// A leaderboard in the cloud database: adds score records through the engine's leaderboard service,
/// in the background. A disabled leaderboard, or a switched-off cloud database, keeps the record for
/// the next start.
/// </summary>
public sealed class Leaderboard : Behaviour
{
    /// <summary>The last submission, for callers that must know when it is done (tests, the end of a run): true when stored.</summary>
    public Task<bool> LastSubmission { get; private set; } = Task.FromResult(false);

    /// <summary>
    /// Stores one record ("user_id", "username", "score", "timestamp", "data"). A timestamp of zero or
    /// less is stamped now, in whole seconds since the start of year 1 UTC. Returns at once.
    /// </summary>
    public void AddScore(string userId, string userName, long score, long timestamp, IReadOnlyDictionary<string, object?>? data)
    {
        ArgumentNullException.ThrowIfNull(userId);
        ArgumentNullException.ThrowIfNull(userName);
        if (Engine.Leaderboard is not { } service)
        {
            Log.Error($"Leaderboard: no leaderboard service is set up; score {score} of \"{userName}\" is not stored.");
            return;
        }
        var text = data is null ? null : JsonSerializer.Serialize(data);
        if (!IsActiveAndEnabled || CloudDatabase.Of(Engine) is { IsOnline: false })
        {
            service.KeepForLater(userId, userName, score, timestamp, text);
            LastSubmission = Task.FromResult(false);
            return;
        }
        LastSubmission = service.Submit(userId, userName, score, timestamp, text);
    }
}
