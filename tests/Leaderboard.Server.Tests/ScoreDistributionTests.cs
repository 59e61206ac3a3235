/*
 * Pins how ScoreDistribution.Of turns (score, runs) pairs into bands: the theory checks width,
 * totals, median and top for each case, and the fact checks that a ranking whose sole count is
 * zero gives null.
 */
namespace Merla.Leaderboards.Server.Tests;

/// <summary>How a ranking's scores spread: round bands that hold every run once, the middle run's score, the top.</summary>
public sealed class ScoreDistributionTests
{
    public static TheoryData<string, (long, long)[], long, long, long> Spreads => new()
    {
        // case, (score, runs), band width, median, runs
        { "one run", [(1000, 1)], 1, 1000, 1 },
        { "odd count: the middle run", [(100, 1), (200, 1), (900, 1)], 50, 200, 3 },
        { "even count: the lower middle run", [(100, 2), (200, 2)], 5, 100, 4 },
        { "most runs at one score", [(10, 1), (5000, 98), (9000, 1)], 500, 5000, 100 },
        { "empty counts are left out", [(10, 0), (20, 3), (30, 0)], 1, 20, 3 },
    };

    [Theory]
    [MemberData(nameof(Spreads))]
    public void Every_run_falls_in_one_round_band_and_the_median_is_the_middle_runs_score(string @case, (long, long)[] counts, long width, long median, long runs)
    {
        var spread = ScoreDistribution.Of("1280x720", RunRecord.RealClock, counts)!;

        Assert.True(spread.Bands.All(b => b.To - b.From == width), @case);
        Assert.Equal(runs, spread.Bands.Sum(b => b.Runs));
        Assert.Equal((median, runs), (spread.Median, spread.Runs));
        Assert.Equal(counts.Where(c => c.Item2 > 0).Max(c => c.Item1), spread.Highest);
        // Scores from 100 to 900 at width 50 span 16 widths, yet covering both ends takes 17
        // half-open bands, hence the one extra.
        Assert.True(spread.Bands.Count <= ScoreDistribution.BandCount + 1, @case);
        // Single fails on a gap as well as on an overlap, and the count is a minimum because
        // several scores may share one band.
        foreach (var (score, count) in counts.Where(c => c.Item2 > 0))
            Assert.True(spread.Bands.Single(b => b.From <= score && score < b.To).Runs >= count, $"{@case}: {score}");
    }

    [Fact]
    public void A_ranking_without_runs_has_no_spread() =>
        Assert.Null(ScoreDistribution.Of("1280x720", RunRecord.RealClock, [(100, 0)]));
}
