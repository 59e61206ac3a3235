using System.Text.Json.Serialization;

namespace Merla.Contracts;

/// <summary>A record with its place on the board, 1 for the best.</summary>
public sealed record LeaderboardRow(
    [property: JsonPropertyName("rank")] int Rank,
    [property: JsonPropertyName("record")] LeaderboardRecord Record);
