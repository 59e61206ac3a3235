namespace Merla.Leaderboards.Server;

/// <summary>
/// Every kind of run the board has, with its count: what each filter offers, given the others chosen, and
/// which ranking has the most runs.
/// </summary>
public sealed record BoardKinds(IReadOnlyList<KindCount> Kinds)
{
    /// <summary>How many values a filter lists at most, the most common first kept.</summary>
    public const int MaxChoices = 100;

    public long Runs(string clock, string size) => Kinds.Where(k => k.Clock == clock && k.Size == size).Sum(k => k.Runs);

    public long Runs(string clock) => Kinds.Where(k => k.Clock == clock).Sum(k => k.Runs);

    /// <summary>The render size and clock with the most runs (real time first, then the smaller size name on a tie), on <paramref name="clock"/> when given; null on an empty board.</summary>
    public (string Clock, string Size)? Busiest(string? clock) => Kinds
        .Where(k => clock is null || k.Clock == clock)
        .GroupBy(k => (k.Clock, k.Size))
        .Select(g => (g.Key, Runs: g.Sum(k => k.Runs)))
        .OrderByDescending(g => g.Runs).ThenBy(g => g.Key.Clock == RunRecord.RealClock ? 0 : 1).ThenBy(g => g.Key.Size, StringComparer.Ordinal)
        .Select(g => ((string, string)?)g.Key).FirstOrDefault();

    /// <summary>The sizes on the clock; the renderers and presets at the size, each narrowed by the other's choice.</summary>
    public BoardChoices ChoicesFor(ScoreQuery query)
    {
        var onClock = Kinds.Where(k => k.Clock == query.Clock).ToArray();
        var atSize = onClock.Where(k => k.Size == query.Size).ToArray();
        return new BoardChoices(
            Count(onClock, k => k.Size),
            Count(atSize.Where(k => query.Preset is null || k.Preset == query.Preset), k => k.Renderer),
            Count(atSize.Where(k => query.Renderer is null || k.Renderer == query.Renderer), k => k.Preset));
    }

    private static IReadOnlyList<ChoiceCount> Count(IEnumerable<KindCount> kinds, Func<KindCount, string> value) => kinds
        .GroupBy(value).Where(g => g.Key.Length > 0)
        .Select(g => new ChoiceCount(g.Key, g.Sum(k => k.Runs))).Where(c => c.Runs > 0)
        .OrderByDescending(c => c.Runs).Take(MaxChoices).OrderBy(c => c.Value, StringComparer.Ordinal).ToArray();
}
