namespace Merla.Results.Tests;

public sealed class LeaderboardNamesTests
{
    public static TheoryData<string, string, string> Names() => new()
    {
        { "fits", "Desk 1", "Desk 1" },
        { "exactly the limit", new string('a', 64), new string('a', 64) },
        { "77 units", new string('a', 77), new string('a', 63) + "…" },
        // A pair whose high half would be the 63rd unit goes whole or not at all.
        { "a surrogate pair at the cut", new string('a', 62) + "😀" + new string('b', 13), new string('a', 62) + "…" },
        { "a pair just before the cut", new string('a', 61) + "😀" + new string('b', 14), new string('a', 61) + "😀" + "…" },
        // An e and its combining acute accent stay together.
        { "a combining sequence at the cut", new string('a', 62) + "e\u0301" + new string('b', 13), new string('a', 62) + "…" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_over_the_limit_is_cut_between_text_elements_with_an_ellipsis(string @case, string name, string fitted)
    {
        var fit = LeaderboardNames.Fit(name);

        Assert.True(fitted == fit, @case);
        Assert.InRange(fit.Length, 1, LeaderboardNames.MaxLength);
    }
}
