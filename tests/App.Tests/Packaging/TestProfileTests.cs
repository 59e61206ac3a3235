using System.Xml.Linq;

namespace Merla.App.Tests.Packaging;

/// <summary>
/// The test profile against the rules of the benchmark suite's own schemas: every element the suite
/// reads may appear only where its schema puts it, in the order of that schema's sequence, and the ones
/// it requires are there. The orders below are the schemas' sequences (test profile, results parser,
/// downloads), element names only.
/// </summary>
public sealed class TestProfileTests
{
    private static readonly string Here = Path.Combine(AppContext.BaseDirectory, "Packaging");

    /// <summary>Each element's allowed children in schema order; children marked with a leading '!' are required.</summary>
    private static readonly Dictionary<string, string[]> Sequences = new()
    {
        ["PhoronixTestSuite@test-definition.xml"] = ["TestInformation", "!TestProfile", "TestSettings"],
        ["TestInformation"] = ["Title", "AppVersion", "Description", "ResultScale", "Proportion", "ResultQuantifier", "DisplayFormat", "SubTitle",
            "Executable", "TimesToRun", "IgnoreRuns", "InstallationAgreement", "PreInstallMessage", "PostInstallMessage"],
        ["TestProfile"] = ["!Version", "SupportedPlatforms", "SoftwareType", "TestType", "License", "Status", "SupportedArchitectures",
            "ExternalDependencies", "Extends", "RequiresRoot", "EnvironmentSize", "EnvironmentTestingSize", "EstimatedTimePerRun", "ProjectURL",
            "RequiresCoreVersionMin", "RequiresCoreVersionMax", "InternalTags", "Maintainer", "AllowResultsSharing", "AutoSaveResults", "SystemDependencies"],
        ["TestSettings"] = ["Default", "Option*"],
        ["Default"] = ["Arguments", "PostArguments", "AllowCacheShare", "MinimumLength", "MaximumLength"],
        ["Option"] = ["!DisplayName", "Identifier", "ArgumentPrefix", "ArgumentPostfix", "DefaultEntry", "Menu"],
        ["Menu"] = ["!Entry*"],
        ["Entry"] = ["Name", "Value", "Message"],
        ["PhoronixTestSuite@results-definition.xml"] = ["ResultsParser*", "ImageParser*"],
        ["ResultsParser"] = ["!OutputTemplate", "MatchToTestArguments", "ResultKey", "LineHint", "LineBeforeHint", "LineAfterHint",
            "ResultBeforeString", "ResultAfterString", "StripFromResult", "StripResultPostfix", "MultiMatch", "DivideResultBy",
            "DivideResultDivisor", "MultiplyResultBy", "ResultScale", "ResultProportion", "DisplayFormat", "ResultPrecision",
            "ArgumentsDescription", "AppendToArgumentsDescription", "FileFormat", "TurnCharsToSpace", "DeleteOutputBefore", "DeleteOutputAfter"],
        ["PhoronixTestSuite@downloads.xml"] = ["!Downloads"],
        ["Downloads"] = ["!Package*"],
        ["Package"] = ["URL", "MD5", "SHA256", "FileName", "FileSize", "PlatformSpecific", "ArchitectureSpecific"],
    };

    [Theory]
    [InlineData("test-definition.xml")]
    [InlineData("results-definition.xml")]
    [InlineData("downloads.xml")]
    public void Every_file_keeps_the_suites_schema_order(string file)
    {
        var root = XDocument.Load(Path.Combine(Here, file)).Root!;

        Assert.Equal([], Problems(root, $"{root.Name.LocalName}@{file}"));
    }

    [Theory]
    // The order the suite's results parser wants: the scale and proportion before the appended description.
    [InlineData("<ResultsParser><OutputTemplate>x</OutputTemplate><AppendToArgumentsDescription>Test 1</AppendToArgumentsDescription><ResultScale>Frames Per Second</ResultScale></ResultsParser>",
        "ResultsParser: ResultScale comes after AppendToArgumentsDescription")]
    [InlineData("<ResultsParser><LineHint>x</LineHint></ResultsParser>", "ResultsParser: OutputTemplate is missing")]
    [InlineData("<ResultsParser><OutputTemplate>x</OutputTemplate><Scale>fps</Scale></ResultsParser>", "ResultsParser: Scale is no element of it")]
    [InlineData("<ResultsParser><OutputTemplate>x</OutputTemplate><LineHint>a</LineHint><LineHint>b</LineHint></ResultsParser>", "ResultsParser: LineHint appears twice")]
    public void The_rules_catch_what_the_suite_refuses(string xml, string problem)
    {
        Assert.Equal([problem], Problems(XElement.Parse(xml), "ResultsParser"));
    }

    [Fact]
    public void The_profile_names_both_systems_and_each_archive_by_the_name_the_build_writes()
    {
        var profile = XDocument.Load(Path.Combine(Here, "test-definition.xml")).Root!.Element("TestProfile")!;
        var packages = XDocument.Load(Path.Combine(Here, "downloads.xml")).Descendants("Package")
            .ToDictionary(p => p.Element("PlatformSpecific")!.Value, p => p.Element("FileName")!.Value);

        Assert.Equal(["Linux", "Windows"], profile.Element("SupportedPlatforms")!.Value.Split(", "));
        Assert.Equal("merla-@VERSION@-linux-x64.tar.gz", packages["Linux"]);
        Assert.Equal("merla-@VERSION@-win-x64.zip", packages["Windows"]);
        // Each system's install script unpacks the archive its package names.
        Assert.Contains(packages["Linux"], File.ReadAllText(Path.Combine(Here, "install.sh")));
        Assert.Contains(packages["Windows"], File.ReadAllText(Path.Combine(Here, "install_windows.sh")));
        // A run leaves the unpacked app and the generated texture cache: about 390 MB, measured on both systems.
        Assert.True(decimal.Parse(profile.Element("EnvironmentSize")!.Value, System.Globalization.CultureInfo.InvariantCulture) >= 390m);
    }

    private static List<string> Problems(XElement element, string rule)
    {
        var problems = new List<string>();
        if (!Sequences.TryGetValue(rule, out var sequence)) return problems;
        var names = sequence.Select(s => s.TrimStart('!').TrimEnd('*')).ToList();
        var children = element.Elements().ToList();
        string owner = element.Name.LocalName;
        int last = -1;
        string? lastName = null;
        foreach (var child in children)
        {
            string name = child.Name.LocalName;
            int at = names.IndexOf(name);
            if (at < 0) problems.Add($"{owner}: {name} is no element of it");
            else if (at < last) problems.Add($"{owner}: {name} comes after {lastName}");
            else if (at == last && !sequence[at].EndsWith('*')) problems.Add($"{owner}: {name} appears twice");
            else (last, lastName) = (at, name);
            problems.AddRange(Problems(child, name));
        }
        foreach (var required in sequence.Where(s => s.StartsWith('!')).Select(s => s.TrimStart('!').TrimEnd('*')))
            if (children.All(c => c.Name.LocalName != required)) problems.Add($"{owner}: {required} is missing");
        return problems;
    }
}
