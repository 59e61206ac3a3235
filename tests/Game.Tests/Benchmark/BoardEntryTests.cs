using Merla.Game.Benchmark;

namespace Merla.Game.Tests.Benchmark;

public sealed class BoardEntryTests
{
    [Theory]
    [InlineData("Pixel 7", 10, "Pixel 7")]
    [InlineData("0123456789", 10, "0123456789")] // exactly as long as the column: kept whole
    [InlineData("0123456789A", 10, "012345678…")]
    [InlineData("01234567 9A", 10, "01234567…")] // no space before the ellipsis
    [InlineData("01234567\U0001F680B", 10, "01234567…")] // a character outside the basic plane is never cut in half
    [InlineData("01234567\U0001F680", 10, "01234567\U0001F680")]
    public void A_long_name_is_cut_to_its_column_with_an_ellipsis(string name, int chars, string shown)
    {
        var result = BoardEntry.Shorten(name, chars);

        Assert.Equal(shown, result);
        Assert.True(result.Length <= chars);
    }
}
