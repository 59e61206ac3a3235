using System.Text.Json.Serialization;

namespace Merla.Leaderboards.Server;

/// <summary>
/// One database as /health reports it, with the reads it has answered since the service started. The replay lag is the time since the last change the replica
/// replayed: on a board that takes no runs for a while it grows though the replica is up to date.
/// </summary>
internal sealed record DatabaseHealth(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("replica")] bool? Replica,
    [property: JsonPropertyName("replay_lag_ms")] double? ReplayLagMs,
    [property: JsonPropertyName("reads")] long Reads);
