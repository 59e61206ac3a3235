namespace Merla.Leaderboards.Server;

/// <summary>
/// How the scores of one render size and clock spread: the runs per score band of equal, round width, the
/// lowest and highest score, the median (the score of the middle run; of the lower middle one for an even
/// count) and the number of runs. Made from the counts per score the board keeps (<see cref="RunCounts"/>).
/// </summary>
public sealed record ScoreDistribution(string Size, string Clock, IReadOnlyList<ScoreBand> Bands, long Runs, long Lowest, long Median, long Highest)
{
    /// <summary>About this many bands, fewer when the scores span fewer round steps.</summary>
    public const int BandCount = 24;

    /// <summary>The distribution of <paramref name="counts"/> (score, runs), or null when there are no runs.</summary>
    public static ScoreDistribution? Of(string size, string clock, IEnumerable<(long Score, long Runs)> counts)
    {
        var scores = counts.Where(c => c.Runs > 0).OrderBy(c => c.Score).ToArray();
        long runs = scores.Sum(c => c.Runs);
        if (runs == 0) return null;
        long lowest = scores[0].Score, highest = scores[^1].Score;
        long width = (long)FrameTimeSeries.NiceAtLeast(Math.Max(1f, (highest - lowest + 1) / (float)BandCount));
        long start = FloorTo(lowest, width);
        var bands = new long[(int)((highest - start) / width) + 1];
        long median = highest, seen = 0;
        foreach (var (score, count) in scores)
        {
            bands[(int)((score - start) / width)] += count;
            if (seen < (runs + 1) / 2 && seen + count >= (runs + 1) / 2) median = score;
            seen += count;
        }
        return new ScoreDistribution(size, clock, bands.Select((n, i) => new ScoreBand(start + i * width, start + (i + 1) * width, n)).ToArray(), runs, lowest, median, highest);
    }

    private static long FloorTo(long value, long step) => (long)Math.Floor(value / (double)step) * step;
}
