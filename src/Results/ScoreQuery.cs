namespace Merla.Contracts;

/// <summary>
/// Which runs a score board ranks together: the best <see cref="Count"/> window runs, optionally of one
/// graphics renderer, one render size and one preset (<see cref="RunFacts.PresetOf"/>), and always of one clock (runs timed on the real clock and
/// runs of a fixed number of frames are never ranked as one). <see cref="SizeNotRecorded"/> as the size
/// asks for the rows stored before runs carried their record, whose render size no one knows.
/// </summary>
public sealed record ScoreQuery(int Count = ScoreQuery.DefaultCount, string? Renderer = null, string? Size = null, string Clock = ScoreQuery.RealClock, string? Preset = null)
{
    public const int DefaultCount = 10;
    public const int MaxCount = 100;
    public const string RealClock = "real";

    /// <summary>The size default results are drawn at, so they compare across machines.</summary>
    public const string DefaultSize = "1280x720";

    public const string SizeNotRecorded = "not recorded";

    public bool AsksForUnrecordedSize => Size == SizeNotRecorded;
}
