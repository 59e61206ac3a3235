namespace Merla.Leaderboards.Server;

/// <summary>A run on the board: its record, where it sits in the board's order, what it was drawn with, and its place among runs of its render size and clock (null without a size).</summary>
public sealed record BoardRow(LeaderboardRecord Record, BoardCursor Cursor, string? Renderer, string? Preset, long? Place);
