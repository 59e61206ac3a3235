/*
 * Pins which texts count as a render size: two numbers of one to five digits, without a leading
 * zero, joined by a small x and with nothing around them.
 */
namespace Merla.Results.Tests;

public sealed class RenderSizeTextTests
{
    [Theory]
    [InlineData("1280x720", true)]
    [InlineData("1x1", true)]
    [InlineData("99999x99999", true)]
    [InlineData("01280x720", false)]   // one size, one spelling
    [InlineData("1280X720", false)]
    [InlineData("1280x720 ", false)]
    [InlineData("100000x720", false)]
    [InlineData("0x720", false)]
    [InlineData("1280x", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_one_spelling_of_a_size_is_well_formed(string? text, bool wellFormed) =>
        Assert.Equal(wellFormed, RenderSizeText.IsWellFormed(text));
}
