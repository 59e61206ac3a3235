using System.Text.Json.Serialization;

namespace Merla.Leaderboards.Server;

/// <summary>A posted record as it arrived: every key may be missing.</summary>
internal sealed record ScoreSubmission(
    [property: JsonPropertyName(LeaderboardRecord.UserIdKey)] string? UserId,
    [property: JsonPropertyName(LeaderboardRecord.UserNameKey)] string? UserName,
    [property: JsonPropertyName(LeaderboardRecord.ScoreKey)] long? Score,
    [property: JsonPropertyName(LeaderboardRecord.TimestampKey)] long? Timestamp,
    [property: JsonPropertyName(LeaderboardRecord.DataKey)] string? Data,
    [property: JsonPropertyName(LeaderboardRecord.RunIdKey)] string? RunId);
