namespace Merla.Leaderboards.Server;

/// <summary>A run on the board: its record, where it sits in the board's order, and what it was drawn with.</summary>
public sealed record BoardRow(LeaderboardRecord Record, BoardCursor Cursor, string? Renderer, string? Preset);
