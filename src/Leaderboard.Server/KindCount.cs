namespace Merla.Leaderboards.Server;

/// <summary>The window runs the board has of one clock, render size, renderer and preset ("" for a run without one).</summary>
public sealed record KindCount(string Clock, string Size, string Renderer, string Preset, long Runs);
