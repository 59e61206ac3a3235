namespace Merla.Leaderboards.Server;

/// <summary>
/// One page of the board: what it ranks, where it starts, its rows with the place of each row's score among
/// all runs of the size and clock, where the next page starts, what else it can show (with the runs on each clock),
/// how the ranking's scores spread, and the default ranking it was opened on instead of when that had no runs.
/// </summary>
public sealed record BoardView(ScoreQuery Query, BoardCursor? After, IReadOnlyList<BoardRow> Rows, IReadOnlyDictionary<long, long> Places, BoardCursor? Next,
    BoardChoices Choices, long RealClockRuns, long FixedFramesRuns, ScoreDistribution? Distribution, string? EmptyDefault)
{
    /// <summary>The address of this board's page starting after <paramref name="after"/>, or its first page.</summary>
    public string Link(BoardCursor? after)
    {
        var query = new List<string> { "size=" + Uri.EscapeDataString(Query.Size ?? ""), "clock=" + Uri.EscapeDataString(Query.Clock) };
        if (Query.Renderer is { } renderer) query.Add("renderer=" + Uri.EscapeDataString(renderer));
        if (Query.Preset is { } preset) query.Add("preset=" + Uri.EscapeDataString(preset));
        if (after is { } cursor) query.Add("after=" + cursor);
        return "/?" + string.Join('&', query);
    }
}
