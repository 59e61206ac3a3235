using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Merla.App;

namespace Merla.App.Tests.Packaging;

/// <summary>What the desktop app is built from and says about itself.</summary>
public sealed class AppPackageTests
{
    private static readonly string Here = Path.Combine(AppContext.BaseDirectory, "Packaging");

    [Fact]
    public void The_desktop_app_depends_on_neither_the_web_framework_nor_the_database_driver()
    {
        // The files that decide what a publish of the app carries: its package graph and its shared frameworks.
        using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "merla.deps.json")));
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "merla.runtimeconfig.json")));

        var libraries = deps.RootElement.GetProperty("libraries").EnumerateObject().Select(l => l.Name).ToList();
        Assert.Contains(libraries, l => l.StartsWith("Raylib-cs/", StringComparison.Ordinal));
        Assert.DoesNotContain(libraries, l => l.StartsWith("Npgsql", StringComparison.OrdinalIgnoreCase) || l.StartsWith("Microsoft.AspNetCore", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain("Microsoft.AspNetCore.App", config.RootElement.GetRawText());
    }

    [Fact]
    public void The_version_is_the_one_set_for_the_build_with_the_commit_it_was_built_from()
    {
        var version = XDocument.Load(Path.Combine(Here, "Directory.Build.props")).Descendants("Version").Single().Value;
        var output = new StringWriter();

        int code = new CommandLine(output, new StringWriter()).Invoke(["--version"]);

        Assert.Equal(0, code);
        Assert.Matches("^merla " + Regex.Escape(version) + @" \(commit [0-9a-f]{12}\)$", output.ToString().Trim());
    }

    [Theory]
    [InlineData("4fc2a83e2627b9b28751f353aa0c1d2e3f405162", "4fc2a83e2627")]
    [InlineData("4fc2a83e2627b9b28751f353aa0c1d2e3f405162-dirty", "4fc2a83e2627-dirty")]  // a packaged tree with changes keeps its mark
    [InlineData("4fc2a83", "4fc2a83")]
    [InlineData("4fc2a83-dirty", "4fc2a83-dirty")]
    public void The_commit_is_cut_to_twelve_digits_and_keeps_what_follows_the_hash(string commit, string shown) =>
        Assert.Equal(shown, BuildVersion.ShortCommit(commit));
}
