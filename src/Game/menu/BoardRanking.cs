using Merla.Game.Benchmark;

/// <summary>
/// One ranking of the score board: the window runs of one render size on one clock. Runs of another
/// size or clock are never ranked with them; the board offers each as a ranking of its own.
/// </summary>
public sealed record BoardRanking(string Size, string Clock)
{
    /// <summary>What default results are drawn at: 1280x720 on the real clock.</summary>
    public static readonly BoardRanking Default = new(ScoreQuery.DefaultSize, RunRecord.RealClock);

    /// <summary>Offered whether or not this machine ran them: the settings' fixed sizes, and the fixed-frame clock at the default size.</summary>
    private static readonly BoardRanking[] Standard =
    [
        .. RenderSizeChoice.FixedSizes.Select(size => new BoardRanking(BenchmarkSession.Size(size.Width, size.Height), RunRecord.RealClock)),
        new(ScoreQuery.DefaultSize, RunRecord.FixedFramesClock),
    ];

    /// <summary>"1280x720  ·  real clock", "Size not recorded  ·  real clock".</summary>
    public string Caption =>
        (Size == ScoreQuery.SizeNotRecorded ? "Size not recorded" : Size) + "  ·  " + BoardEntry.ClockName(Clock);

    public ScoreQuery Query(int count) => new(count, Size: Size, Clock: Clock);

    /// <summary>
    /// The standard rankings, then those of this machine's runs the standard ones do not cover (newest
    /// first): a ranking for each size and clock it drew at, and one for its rows from before the run
    /// record that a window run could have scored.
    /// </summary>
    public static IReadOnlyList<BoardRanking> Offered(IEnumerable<LeaderboardRecord> history)
    {
        var offered = new List<BoardRanking>(Standard);
        foreach (var record in history)
        {
            if (Of(record) is { } ranking && !offered.Contains(ranking)) offered.Add(ranking);
        }
        return offered;
    }

    /// <summary>The ranking a record is ranked in; null for a headless run, which is never ranked.</summary>
    private static BoardRanking? Of(LeaderboardRecord record)
    {
        var facts = RunFacts.Of(record.Data);
        if (facts.Mode is null)
            return record.Score <= WindowScoreLimit.Highest ? new BoardRanking(ScoreQuery.SizeNotRecorded, RunRecord.RealClock) : null;
        if (facts.Mode != RunRecord.WindowMode || facts.Size is null) return null;
        return new BoardRanking(facts.Size, facts.Clock ?? RunRecord.RealClock);
    }
}
