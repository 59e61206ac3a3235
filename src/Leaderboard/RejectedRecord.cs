using System.Text.Json.Serialization;
using Merla.Platform.Storage;

namespace Merla.Leaderboards;

/// <summary>A line of the rejected file: when and why the store refused the record, and the record.</summary>
internal sealed record RejectedRecord(
    [property: JsonPropertyName("rejected")] long Rejected,
    [property: JsonPropertyName("reason")] string Reason,
    [property: JsonPropertyName("record")] LeaderboardRecord Record);
