/*
 * Pins how OpenOnWEb turns a device model or a link text into an address, and that a text which
 * gives no valid address ends in a log message.
 */
namespace Merla.Game.Tests.Menu;

public sealed class OpenOnWEbTests
{
    [Theory]
    [InlineData("LENOVO ThinkPad T14", "https://duckduckgo.com/?q=LENOVO%20ThinkPad%20T14")]
    [InlineData("A&B #1?x=y", "https://duckduckgo.com/?q=A%26B%20%231%3Fx%3Dy")]
    public void The_search_term_is_encoded_as_one_query_value(string model, string address)
    {
        Assert.Equal(address, OpenOnWEb.SearchFor(model));
        Assert.True(Uri.IsWellFormedUriString(address, UriKind.Absolute));
    }

    /// <summary>
    /// LinkTo puts the scheme in front and a slash behind without looking at the text, so the
    /// second row, which already has both, comes out with both twice.
    /// </summary>
    [Theory]
    [InlineData("www.example.org", "https://www.example.org/")]
    [InlineData("https://www.example.org/", "https://https://www.example.org//")]
    public void The_link_gets_the_scheme_and_a_closing_slash_whatever_it_holds(string text, string address)
    {
        Assert.Equal(address, OpenOnWEb.LinkTo(text));
    }

    [Fact]
    public void A_link_that_is_no_address_is_logged_and_nothing_is_opened()
    {
        using var menu = new MenuFixture();
        menu.Engine.Logging.AddProvider(menu.LogLines);
        // The space in the host and a port above 65535 each keep this text from parsing as an
        // address.
        var web = menu.Engine.Scenes.Create("Links").AddComponent(new OpenOnWEb { url = menu.Label("Url", "exa mple:99999999") });

        web.OpenLink();

        Assert.Contains(menu.LogLines.Messages, m => m.Contains("Only http and https addresses"));
    }
}
