using System.Text.Json;

namespace Merla.Leaderboards.Server;

/// <summary>A posted record as it arrived: every key may be missing; a key of the wrong JSON type is a fault of that key.</summary>
internal sealed record ScoreSubmission(string? UserId, string? UserName, long? Score, long? Timestamp, string? Data, string? RunId, string? Token)
{
    /// <summary>The keys of a JSON object, each checked for its type (text, or a JSON integer: never a string of digits or a fraction).</summary>
    public static ScoreSubmission? Read(JsonElement body, Dictionary<string, string[]> errors)
    {
        if (body.ValueKind != JsonValueKind.Object)
        {
            errors["body"] = ["is not a JSON object of \"user_id\", \"username\", \"score\", \"timestamp\", \"data\" and \"run_id\""];
            return null;
        }
        if (TextRules.KeyFault(body, "body") is { } keys)
        {
            errors[keys.Path] = [keys.Fault];
            return null;
        }
        return new ScoreSubmission(
            Text(body, LeaderboardRecord.UserIdKey, errors), Text(body, LeaderboardRecord.UserNameKey, errors),
            Integer(body, LeaderboardRecord.ScoreKey, errors), Integer(body, LeaderboardRecord.TimestampKey, errors),
            Text(body, LeaderboardRecord.DataKey, errors), Text(body, LeaderboardRecord.RunIdKey, errors), Text(body, LeaderboardRecord.TokenKey, errors));
    }

    private static string? Text(JsonElement body, string key, Dictionary<string, string[]> errors)
    {
        if (!body.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String)
        {
            errors[key] = ["is not text"];
            return null;
        }
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            errors[key] = ["is not valid Unicode text"]; // an escaped half of a surrogate pair
            return null;
        }
    }

    private static long? Integer(JsonElement body, string key, Dictionary<string, string[]> errors)
    {
        if (!body.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long number)) return number;
        errors[key] = ["is not a JSON integer"];
        return null;
    }
}
