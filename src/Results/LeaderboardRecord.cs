using System.Text.Json.Serialization;

namespace Merla.Contracts;

/// <summary>One score record, stored under the keys "user_id", "username", "score", "timestamp" and "data".</summary>
public sealed record LeaderboardRecord(
    [property: JsonPropertyName(LeaderboardRecord.UserIdKey)] string UserId,
    [property: JsonPropertyName(LeaderboardRecord.UserNameKey)] string UserName,
    [property: JsonPropertyName(LeaderboardRecord.ScoreKey)] long Score,
    [property: JsonPropertyName(LeaderboardRecord.TimestampKey)] long Timestamp,
    [property: JsonPropertyName(LeaderboardRecord.DataKey)] string? Data)
{
    public const string UserIdKey = "user_id";
    public const string UserNameKey = "username";
    public const string ScoreKey = "score";
    public const string TimestampKey = "timestamp";
    public const string DataKey = "data";
    public const string RunIdKey = "run_id";

    public const string ClientTimestampKey = "client_timestamp";
    public const string TokenKey = "token";
    public const string TokenIssuedKey = "token_issued";

    /// <summary>The run's id: a store keeps one record per run id, however often it is sent.</summary>
    [JsonPropertyName(RunIdKey)]
    public string? RunId { get; init; }

    /// <summary>
    /// On a record the shared board stored: the timestamp the machine sent, kept as a fact; the board's own
    /// <see cref="Timestamp"/> is then its time of receipt. Null on a record not (yet) stored there.
    /// </summary>
    [JsonPropertyName(ClientTimestampKey), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public long? ClientTimestamp { get; init; }

    /// <summary>The run token the shared board issued when the run began; null for a run made while it was not reachable.</summary>
    [JsonPropertyName(TokenKey), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Token { get; init; }

    /// <summary>On a record the shared board stored: when it issued the record's token (its own clock); null without one.</summary>
    [JsonPropertyName(TokenIssuedKey), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public long? TokenIssued { get; init; }
}
