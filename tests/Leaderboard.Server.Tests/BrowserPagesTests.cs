/*
 * Runs a real server and a headless browser side by side and checks the results pages as a reader
 * would see them. Each board test starts its own board with StartBoard, posts runs over HTTP,
 * opens a browser of the given width and sends its successful page visits through Load, which
 * holds the checks common to them; the test then reads the page's own elements. StopBoard runs in
 * a finally block, after the browser declared inside the try has closed. A separate test feeds the
 * accessibility rules a deliberately bad page, so that an empty result in Load means something.
 */
using System.Net;
using System.Net.Http.Json;
using Merla.Leaderboards.Tests;
using Microsoft.AspNetCore.Builder;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using Xunit.Abstractions;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>
/// The results pages in a real browser: the service on Kestrel against the real PostgreSQL server, each
/// page loaded in headless chromium at a phone's and a desktop's width. A screenshot of every page goes
/// to a folder in the temporary directory, named in the test's output.
/// </summary>
public sealed class BrowserPagesTests(ITestOutputHelper output)
{
    /// <summary>
    /// Were a page to emit this name unescaped and the script to run, the document title would
    /// become "owned", which Load checks for. The tests also expect the tags back as visible text,
    /// so stripping them would fail too.
    /// </summary>
    private const string Hostile = "<script>document.title='owned'</script>";
    /// <summary>
    /// One unbroken word of the widest Latin letter at the longest accepted length, which gives the
    /// layout no space to wrap at.
    /// </summary>
    private static readonly string LongName = new('W', SubmissionValidator.MaxNameLength);

    private const string RightToLeft = "مريم الحسيني";
    private const string Emoji = "🚀 Zoë 👩‍💻 速い";
    /// <summary>
    /// Eight times nine characters make 72, cut to the limit. The range throws if MaxNameLength
    /// ever exceeds 72, and then the repeat count has to grow. Unlike LongName this one has spaces
    /// to wrap at.
    /// </summary>
    private static readonly string Wide64 = string.Concat(Enumerable.Repeat("Wolfgang ", 8))[..SubmissionValidator.MaxNameLength];

    /// <summary>
    /// Both board tests write here. Nothing in this class empties the folder, so pictures stay
    /// after a run until one of the same name overwrites them.
    /// </summary>
    public static string ShotsFolder => Path.Combine(Path.GetTempPath(), "merla-page-shots");

    /// <summary>
    /// Words of the pages' own text (not players' names, which may be one word longer than the line) that the
    /// browser laid out across more than one line, as "word (element)".
    /// </summary>
    private const string BrokenWords =
        """
        const broken = [];
        const walker = document.createTreeWalker(document.querySelector('main'), NodeFilter.SHOW_TEXT);
        for (let node = walker.nextNode(); node; node = walker.nextNode()) {
          if (node.parentElement.closest('bdi, .name, [dir=auto], svg')) continue;
          for (const match of node.textContent.matchAll(/\S+/g)) {
            const range = document.createRange();
            range.setStart(node, match.index);
            range.setEnd(node, match.index + match[0].length);
            const tops = new Set([...range.getClientRects()].filter(r => r.width > 0).map(r => Math.round(r.top)));
            if (tops.size > 1) broken.push(match[0] + ' (' + node.parentElement.tagName.toLowerCase() + ')');
          }
        }
        return broken.join(', ');
        """;

    /// <summary>
    /// Covers markup in a player's name, an overlong name and a comparison across render sizes. The
    /// expected texts depend on the exact runs posted below, so changing a run's numbers means
    /// changing the assertions with it.
    /// </summary>
    [BrowserTheory]
    [InlineData(390)]
    [InlineData(1280)]
    public async Task Every_page_shows_its_scores_and_graphs_renders_players_text_as_text_fits_the_width_and_logs_no_error(int width)
    {
        var (app, table) = await StartBoard();
        try
        {
            var address = app.Urls.First();
            // The three rates add up to 100 and the pages are expected to show 1,000 points; in
            // the next test 60, 55 and 45 add up to 160 and show 1,600. The markup is put in the
            // machine as well as in the player's name.
            var hostile = ResultsPagesTests.Graphed(TestRuns.Run(60, 30, 10)) with { Machine = new RunMachine(Hostile, "Desk", "CPU", 8, 16000, "Linux") };
            var wide = ResultsPagesTests.Graphed(TestRuns.Run(50, 25, 10));
            // The different render size is what makes the comparison page warn, and this run is
            // expected to be absent from the front page's table although its rates are the highest
            // of the three.
            var other = ResultsPagesTests.Graphed(TestRuns.Run(66, 33, 11, size: "800x600"));
            using (var http = new HttpClient { BaseAddress = new Uri(address) })
            {
                // The last record keeps the helper's default name, which the comparison's legend
                // later shows as "Desk 1".
                foreach (var record in new[] { TestRuns.Record(hostile, name: Hostile), TestRuns.Record(wide, name: LongName), TestRuns.Record(other) })
                    (await http.PostAsJsonAsync("v1/scores", ServiceFixture.Body(record))).EnsureSuccessStatusCode();
            }
            using var browser = Browser(width);

            Load(browser, address + "/", "board", width);
            var names = browser.FindElements(By.CssSelector("table.board td.name")).Select(e => e.Text).ToArray();
            // Equality fixes three things at once: the better run comes first, the 800x600 run is
            // not listed, and the markup reads back as literal characters.
            Assert.Equal([Hostile, LongName], names);
            // FindElement returns the first match in the document, so this is the top row's score.
            Assert.Equal("1,000", browser.FindElement(By.CssSelector("table.board td.number a")).Text);

            Load(browser, $"{address}/runs/{hostile.RunId}", "run", width);
            Assert.Equal("1,000", browser.FindElement(By.CssSelector("h1 .score")).Text);
            Assert.Equal(Hostile, browser.FindElement(By.CssSelector(".who .name")).Text);
            var graphs = browser.FindElements(By.CssSelector("figure.chart:not(.histogram) svg"));
            // One graph for each of the run's three tests; the selector leaves histograms out
            // because they are figures of the same class.
            Assert.Equal(3, graphs.Count);
            // An svg can be in the document and still collapse to almost nothing, so its drawn
            // size is checked and not just its presence.
            Assert.All(graphs, g => Assert.True(g.Size.Width > 200 && g.Size.Height > 60, $"a graph drawn {g.Size}"));
            Assert.Equal(3, browser.FindElements(By.CssSelector("figure.chart polyline.line")).Count);
            Assert.Contains("ms", browser.FindElements(By.CssSelector("figure.chart text.axis")).Select(t => t.Text));

            Load(browser, $"{address}/runs/{wide.RunId}", "run-long-name", width);
            Assert.Equal(LongName, browser.FindElement(By.CssSelector(".who .name")).Text);

            Load(browser, $"{address}/compare/{hostile.RunId}/{other.RunId}", "compare", width);
            Assert.Contains("Render size: 1280x720 / 800x600", browser.FindElement(By.CssSelector(".warning")).Text);
            Assert.Equal(Hostile + " · 1,000 points", browser.FindElement(By.CssSelector("ul.runs li a")).Text);
            Assert.True(browser.FindElements(By.CssSelector("table.compare tbody tr")).Count > 6);
            // Each test's graph holds both runs' lines on one set of axes, named in its legend.
            var compared = browser.FindElements(By.CssSelector("figure.chart"));
            Assert.Equal(3, compared.Count);
            Assert.All(compared, figure =>
            {
                // The order matters: the first run in the address is line a and legend entry A,
                // the second is b and B.
                Assert.Equal(["line a", "line b"], figure.FindElements(By.CssSelector("polyline")).Select(p => p.GetAttribute("class")));
                Assert.Equal(["A · " + Hostile, "B · Desk 1"], figure.FindElements(By.CssSelector("ul.legend li")).Select(li => li.Text));
            });

            // The log is read for real: the one page that answers 404 shows up in it.
            browser.Navigate().GoToUrl($"{address}/runs/{Guid.NewGuid()}");
            Assert.Equal("No such run", browser.FindElement(By.TagName("h1")).Text);
            // This page is opened without Load, which would fail on the logged 404. Finding the
            // entry shows that the log is being captured, so Load's demand for an empty log is a
            // real check.
            Assert.Contains(browser.Manage().Logs.GetLog(LogType.Browser), e => e.Level == LogLevel.Severe && e.Message.Contains("404"));
        }
        finally
        {
            await StopBoard(app, table);
        }
    }

    /// <summary>
    /// The widths run from a narrow phone to a large desktop. Every case builds its own board and
    /// posts the same three runs, so the cases do not depend on one another.
    /// </summary>
    [BrowserTheory]
    [InlineData(320)]
    [InlineData(390)]
    [InlineData(1280)]
    [InlineData(2560)]
    public async Task Names_in_any_script_read_in_order_beside_the_pages_own_text_and_no_word_of_the_pages_breaks_inside(int width)
    {
        var (app, table) = await StartBoard();
        try
        {
            var address = app.Urls.First();
            // The two processor counts differ on purpose: with 15 logical and 9 available the page
            // must show both, as "15 threads (9 available to the run)".
            var machine = new RunMachine("מחשב של דנה", "Desk 1", "מעבד Ryzen 7", 9, 16000, "Debian GNU/Linux 13 (trixie)") { LogicalProcessors = 15 };
            var rtl = ResultsPagesTests.Graphed(TestRuns.Run(60, 55, 45, renderer: "Radeon RX 7800 (رسوميات)")) with { Machine = machine };
            var emoji = ResultsPagesTests.Graphed(TestRuns.Run(60, 50, 40));
            var wide = ResultsPagesTests.Graphed(TestRuns.Run(60, 45, 30));
            using (var http = new HttpClient { BaseAddress = new Uri(address) })
            {
                foreach (var record in new[] { TestRuns.Record(rtl, name: RightToLeft), TestRuns.Record(emoji, name: Emoji), TestRuns.Record(wide, name: Wide64) })
                    {
                    using var stored = await http.PostAsJsonAsync("v1/scores", ServiceFixture.Body(record));
                    // The answer's body becomes the failure message, so a name refused by
                    // validation shows its reason instead of a bare status.
                    Assert.True(stored.IsSuccessStatusCode, await stored.Content.ReadAsStringAsync());
                }
                // HEAD through the real server: the GET's length, no body.
                using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, $"runs/{rtl.RunId}"));
                using var get = await http.GetAsync($"runs/{rtl.RunId}");
                Assert.Equal(HttpStatusCode.OK, head.StatusCode);
                Assert.Equal((await get.Content.ReadAsByteArrayAsync()).Length, head.Content.Headers.ContentLength);
                Assert.Empty(await head.Content.ReadAsByteArrayAsync());
                // No page has been loaded yet, so the folder may not exist. The card is saved for
                // a person to look at; the test itself only requires that the request succeeds,
                // since GetByteArrayAsync throws on an error status.
                Directory.CreateDirectory(ShotsFolder);
                File.WriteAllBytes(Path.Combine(ShotsFolder, "card.png"), await http.GetByteArrayAsync($"runs/{rtl.RunId}/card.png"));
            }
            using var browser = Browser(width);

            Load(browser, address + "/", "board-names", width);
            // Highest score first. The text is read from the bdi elements, which keep a
            // right-to-left name from reordering the page's text around it.
            Assert.Equal([RightToLeft, Emoji, Wide64], browser.FindElements(By.CssSelector("table.board td.name bdi")).Select(e => e.Text));
            Assert.All(browser.FindElements(By.CssSelector("table.board td time")), OnOneLine);

            Load(browser, $"{address}/runs/{rtl.RunId}", "run-right-to-left", width);
            Assert.Equal(RightToLeft, browser.FindElement(By.CssSelector(".who bdi.name")).Text);
            var received = browser.FindElement(By.CssSelector(".who time"));
            OnOneLine(received);
            Assert.Matches(@"^[0-9]{1,2} [A-Z][a-z]{2} [0-9]{4}, [0-9]{2}:[0-9]{2} UTC$", received.Text);
            // The visible time stops at the minute; the tooltip has to carry the same value as the
            // machine-readable attribute.
            Assert.Equal(received.GetAttribute("datetime"), received.GetAttribute("title"));
            Assert.Single(browser.FindElements(By.CssSelector(".who time")));
            // ToDictionary throws on a repeated heading, so this also requires every fact to have
            // a heading of its own.
            var facts = browser.FindElements(By.CssSelector("table.facts tr")).ToDictionary(r => r.FindElement(By.TagName("th")).Text, r => r.FindElement(By.TagName("td")).Text);
            Assert.Equal("מחשב של דנה · Desk 1 · Debian GNU/Linux 13 (trixie)", facts["Machine"]);
            Assert.Equal("מעבד Ryzen 7 · 15 threads (9 available to the run) · 16,000 MB", facts["Processor"]);
            Assert.StartsWith("Radeon RX 7800 (رسوميات) · ", facts["Renderer"]);

            Load(browser, $"{address}/runs/{emoji.RunId}", "run-emoji", width);
            Assert.Equal(Emoji, browser.FindElement(By.CssSelector(".who bdi.name")).Text);
            Load(browser, $"{address}/runs/{wide.RunId}", "run-64", width);
            Assert.Equal(Wide64, browser.FindElement(By.CssSelector(".who bdi.name")).Text);

            Load(browser, $"{address}/compare/{rtl.RunId}/{emoji.RunId}", "compare-names", width);
            Assert.Equal(RightToLeft + " · 1,600 points", browser.FindElement(By.CssSelector("ul.runs li a")).Text);
            var cells = browser.FindElements(By.CssSelector("table.compare td.number")).Select(c => c.Text).ToArray();
            Assert.Contains("1,600", cells);
        }
        finally
        {
            await StopBoard(app, table);
        }
    }

    /// <summary>
    /// The control for Load's accessibility check: an image without alt text and an input without a
    /// label must both be reported. No board is needed because the page is a data address.
    /// </summary>
    [BrowserTheory]
    [InlineData(390)]
    public void The_accessibility_rules_find_a_picture_without_words_and_a_field_without_a_name(int width)
    {
        // Without the script the test passes with a note in its output, since SeriousViolations
        // needs the script text.
        if (!AccessibilityRules.Installed)
        {
            output.WriteLine($"accessibility rules not installed: `{AccessibilityRules.Install}`");
            return;
        }
        using var browser = Browser(width);
        browser.Navigate().GoToUrl("data:text/html,<!DOCTYPE html><html lang=en><title>t</title><main><img src=x.png><input></main></html>");

        var violations = AccessibilityRules.SeriousViolations(browser);

        Assert.Contains(violations, v => v.StartsWith("image-alt (critical)", StringComparison.Ordinal));
        Assert.Contains(violations, v => v.StartsWith("label (critical)", StringComparison.Ordinal));
    }

    /// <summary>A board of its own on a table of its own, served on a free loopback port.</summary>
    private static async Task<(WebApplication App, string Table)> StartBoard()
    {
        // Twelve hex digits keep parallel cases apart. The name is 15 + 12 = 27 characters, which
        // leaves room for index suffixes within PostgreSQL's 63-byte identifiers.
        var table = "scores_browser_" + Guid.NewGuid().ToString("N")[..12];
        // Port 0 lets the system choose a free port, so callers read the address from app.Urls
        // after the start. The high permit count leaves room for all the posts and page loads
        // coming from one client.
        var app = LeaderboardServer.Build(new LeaderboardServerOptions
        {
            ConnectionString = TestDatabase.ConnectionString, Urls = "http://127.0.0.1:0", Table = table, RatePermits = 10_000,
        });
        await LeaderboardServer.StartAsync(app, migrate: true);
        return (app, table);
    }

    private static async Task StopBoard(WebApplication app, string table)
    {
        // The server goes first, so that no request is still using the table when it is dropped.
        await app.StopAsync();
        await app.DisposeAsync();
        await ServiceFixture.DropTable(table);
    }

    private static void OnOneLine(IWebElement element)
    {
        // An inline element has one client rectangle per line it occupies, so a wrapped time gives
        // 2 and a hidden one 0; both fail. Script integers arrive as long, and unboxing them
        // straight to int would throw.
        var lines = (long)((IJavaScriptExecutor)((IWrapsDriver)element).WrappedDriver).ExecuteScript("return arguments[0].getClientRects().length", element)!;
        Assert.True(lines == 1, $"\"{element.Text}\" is laid out on {lines} lines");
    }

    /// <summary>The elements that reach past the window's right edge or whose text runs out of them, outside any box that scrolls, as "tag.class" names.</summary>
    private const string WiderThanTheView =
        "return [...document.querySelectorAll('body *')].filter(e => (e.getBoundingClientRect().right > window.innerWidth + 0.5 || e.scrollWidth > e.clientWidth + 1) && !e.closest('.scroll'))" +
        ".map(e => e.tagName.toLowerCase() + (e.className ? '.' + e.className : '')).join(' ')";

    /// <summary>Loads a page, checks what every page must hold, and keeps its picture.</summary>
    private void Load(ChromeDriver browser, string url, string name, int width)
    {
        // The checks run before the screenshot, so a page that fails one leaves no new picture.
        browser.Navigate().GoToUrl(url);
        Assert.EndsWith("· Merla Benchmark", browser.Title);
        Assert.NotEqual("owned", browser.Title); // what the player's name would make it, were it run
        Assert.NotEmpty(browser.FindElements(By.TagName("table")));
        // The page itself never scrolls sideways; a wide table scrolls inside its own box.
        var (page, view) = ((long)browser.ExecuteScript("return document.documentElement.scrollWidth")!, (long)browser.ExecuteScript("return window.innerWidth")!);
        // Shows that the width override took effect; otherwise the layout checks below would
        // measure some other width.
        Assert.Equal(width, view);
        Assert.True(page <= view, $"{name} at {width} px is {page} px wide: {browser.ExecuteScript(WiderThanTheView)}");
        var broken = (string)browser.ExecuteScript(BrokenWords)!;
        Assert.True(broken.Length == 0, $"{name} at {width} px breaks inside {broken}");
        if (AccessibilityRules.Installed)
        {
            var violations = AccessibilityRules.SeriousViolations(browser);
            Assert.True(violations.Count == 0, $"{name} at {width} px: {string.Join(" | ", violations)}");
        }
        else output.WriteLine($"{name}: accessibility rules not run; `{AccessibilityRules.Install}` fetches them");
        // Reading the browser log also empties it, so the entries belong to what happened since
        // the previous Load. Warnings count as failures too.
        var errors = browser.Manage().Logs.GetLog(LogType.Browser).Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToArray();
        Assert.True(errors.Length == 0, $"{name}: {string.Join(" | ", errors)}");
        Directory.CreateDirectory(ShotsFolder);
        var shot = Path.Combine(ShotsFolder, $"{name}-{width}.png");
        // The whole page in one picture, beyond the window's height.
        var picture = (Dictionary<string, object>)browser.ExecuteCdpCommand("Page.captureScreenshot", new() { ["format"] = "png", ["captureBeyondViewport"] = true })!;
        // The DevTools protocol returns the picture as base64 text.
        File.WriteAllBytes(shot, Convert.FromBase64String((string)picture["data"]));
        output.WriteLine(shot);
    }

    /// <summary>
    /// The caller owns the returned driver and must dispose it, which also ends the chromium and
    /// chromedriver processes.
    /// </summary>
    private static ChromeDriver Browser(int width)
    {
        var options = new ChromeOptions { BinaryLocation = BrowserTheoryAttribute.Browser };
        // Hidden scrollbars take no width from the layout, so the page has the full given width to
        // itself.
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-dev-shm-usage", "--disable-gpu", "--hide-scrollbars", $"--window-size={width},900");
        // Load and the 404 check both read this log, so it has to be switched on here, at a level
        // that keeps warnings.
        options.SetLoggingPreference(LogType.Browser, LogLevel.All);
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(BrowserTheoryAttribute.Driver)!, Path.GetFileName(BrowserTheoryAttribute.Driver));
        service.SuppressInitialDiagnosticInformation = true;
        service.HideCommandPromptWindow = true;
        var browser = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
        // A window narrower than the browser's own minimum: the page's viewport is set directly, as a phone's would be.
        browser.ExecuteCdpCommand("Emulation.setDeviceMetricsOverride", new() { ["width"] = width, ["height"] = 900, ["deviceScaleFactor"] = 1, ["mobile"] = false });
        return browser;
    }
}
