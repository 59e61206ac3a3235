namespace Merla.Leaderboards.Server;

/// <summary>One run's frame times in a test's graph: whose they are (for the legend), the points, and the style sheet's class that colours them.</summary>
public sealed record FrameTimeLine(string Label, IReadOnlyList<float> Points, string Css);
