using System.Xml.Linq;

namespace Merla.Solution.Tests;

/// <summary>One licence, said the same way wherever a download or a catalogue states it.</summary>
public sealed class LicenceTests
{
    private const string Holder = "the Merla Benchmark authors";

    private static string Read(string relative) => File.ReadAllText(Path.Combine(ProjectReferenceTests.Root, relative));

    [Fact]
    public void The_project_is_under_the_MIT_licence_of_its_authors()
    {
        var licence = Read("LICENSE");
        Assert.StartsWith("MIT License", licence);
        Assert.Contains($"Copyright (c) 2027 {Holder}", licence);
        Assert.Contains("Permission is hereby granted, free of charge", licence);
    }

    [Fact]
    public void The_packages_copyright_file_gives_our_files_the_same_licence_and_keeps_the_bundled_ones()
    {
        var copyright = Read("packaging/deb/copyright");
        Assert.StartsWith("Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/", copyright);
        // Paragraphs are parted by blank lines, and Single fails the test when there is no "Files:
        // *" paragraph or more than one. The split and the comparison both expect plain \n line
        // ends.
        var ours = copyright.Split("\n\n").Single(p => p.StartsWith("Files: *\n"));
        Assert.Equal($"Files: *\nCopyright: 2027 {Holder}\nLicense: Expat", ours.Trim());
        // MIT is "Expat" in the package's terms; its text is there once, for every paragraph that names it.
        Assert.Contains("\nLicense: Expat\n Permission is hereby granted", copyright);
        foreach (var bundled in new[] { "libraylib.so", "Raylib-cs.dll", "libe_sqlite3.so", "SQLitePCLRaw.*" })
            Assert.Contains($"Files: opt/merla/{bundled}", copyright);
    }

    [Fact]
    public void The_test_profile_calls_it_free_and_the_readme_names_it()
    {
        var profile = XDocument.Parse(Read("packaging/pts/merla/test-definition.xml"));
        Assert.Equal("Free", profile.Descendants("License").Single().Value);
        // Only text after the "## Licence" heading counts; without that heading the split has one
        // piece and index 1 throws, failing the test.
        Assert.Contains("MIT", Read("README.md").Split("## Licence")[1]);
    }
}
