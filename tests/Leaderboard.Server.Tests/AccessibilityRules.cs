using System.Text.Json;
using OpenQA.Selenium;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>
/// axe-core's accessibility rules, run inside a page the browser tests loaded. The script comes from npm
/// (`npm ci` in Accessibility/, which .ci/run does) and is copied beside the tests; where it has not been
/// installed the pages are still tested, without these rules, and the test's output says so.
/// </summary>
public static class AccessibilityRules
{
    public const string Install = "npm ci --prefix tests/Leaderboard.Server.Tests/Accessibility";

    private static readonly Lazy<string?> Script = new(() =>
        File.Exists(Path.Combine(AppContext.BaseDirectory, "axe.min.js")) ? File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "axe.min.js")) : null);

    public static bool Installed => Script.Value is not null;

    /// <summary>The page's serious and critical violations, one line each: rule, impact, the elements it found.</summary>
    public static IReadOnlyList<string> SeriousViolations(IWebDriver browser)
    {
        var run = (IJavaScriptExecutor)browser;
        // Scripts the driver runs are not the page's own: the pages' policy of no script does not stop them.
        run.ExecuteScript(Script.Value!);
        browser.Manage().Timeouts().AsynchronousJavaScript = TimeSpan.FromSeconds(60);
        var json = (string)run.ExecuteAsyncScript(
            """
            const done = arguments[arguments.length - 1];
            axe.run(document, { resultTypes: ['violations'] })
              .then(result => done(JSON.stringify(result.violations.map(v => ({ id: v.id, impact: v.impact, nodes: v.nodes.map(n => n.target.join(' ')) })))))
              .catch(e => done(JSON.stringify([{ id: 'axe failed: ' + e, impact: 'critical', nodes: [] }])));
            """)!;
        using var violations = JsonDocument.Parse(json);
        return violations.RootElement.EnumerateArray()
            .Where(v => v.GetProperty("impact").GetString() is "serious" or "critical")
            .Select(v => $"{v.GetProperty("id").GetString()} ({v.GetProperty("impact").GetString()}): {string.Join(", ", v.GetProperty("nodes").EnumerateArray().Select(n => n.GetString()))}")
            .ToArray();
    }
}
