namespace Merla.Platform.Storage;

/// <summary>A record with its place on the board, 1 for the best.</summary>
public sealed record LeaderboardRow(int Rank, LeaderboardRecord Record);
