/*
 * Holds the projects under src to the directions in ProjectDirections, and test project names to
 * the projects they test. Project files are found from the solution root, read by ProjectFile.Read
 * and passed to ProjectDirections.Faults, which yields a line for each breach. The remaining tests
 * check the checker: one that real references are seen, one that made-up wrong references are
 * reported.
 */
namespace Merla.Solution.Tests;

public sealed class ProjectReferenceTests
{
    /// <summary>
    /// Found once, when the type is first used, and shared with LicenceTests. If the search fails,
    /// the tests that use it fail with a type initialization error.
    /// </summary>
    internal static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        // Climbs from the test's output folder until a folder holds Merla.slnx; Parent is null
        // above the drive's root, which ends the loop.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Merla.slnx"))) return folder.FullName;
        throw new InvalidOperationException($"no Merla.slnx above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// Project files below an obj folder are build output, not projects of the solution, and are
    /// left out.
    /// </summary>
    private static IEnumerable<ProjectFile> ProgramProjects() =>
        Directory.EnumerateFiles(Path.Combine(Root, "src"), "*.csproj", SearchOption.AllDirectories)
            .Where(path => !path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Select(ProjectFile.Read);

    [Fact]
    public void Every_program_project_references_only_what_its_layer_may()
    {
        var projects = ProgramProjects().ToList();
        // Without a known project in the list, an empty search would yield no faults and pass.
        Assert.Contains(projects, p => p.Name == "Merla.Platform");
        Assert.Equal([], projects.SelectMany(ProjectDirections.Faults));
    }

    [Fact]
    public void Each_test_project_is_named_after_the_project_it_tests()
    {
        var programs = ProgramProjects().Select(p => p.Name).ToHashSet();
        // "Merla.Game.Tests" is cut to "Merla.Game", which must be a project under src.
        // Merla.Solution is exempt because its tests cover the solution as a whole and no program
        // project has that name.
        var unnamed = Directory.EnumerateFiles(Path.Combine(Root, "tests"), "*.Tests.csproj", SearchOption.AllDirectories)
            .Select(path => Path.GetFileNameWithoutExtension(path)[..^".Tests".Length])
            .Where(tested => tested != "Merla.Solution" && !programs.Contains(tested));
        Assert.Empty(unnamed);
    }

    [Fact]
    public void The_readings_follow_real_references()
    {
        // Guards the check itself: were the reader to miss references, every direction would pass.
        var app = ProgramProjects().Single(p => p.Name == "Merla.App");
        Assert.Contains("Merla.Game", app.Projects);
        Assert.Contains("Merla.Leaderboard", app.Projects);
    }

    /// <summary>
    /// Each row yields exactly one fault. An empty reference or package leaves that element out,
    /// the backslash row covers Windows-style paths, and Merla.Surprise is missing from Allowed, so
    /// it is reported even with no references.
    /// </summary>
    [Theory]
    [InlineData("Merla.Platform", "../Results/Merla.Results.csproj", "", "Merla.Platform -> Merla.Results")]
    [InlineData("Merla.Platform", "../Leaderboard/Merla.Leaderboard.csproj", "", "Merla.Platform -> Merla.Leaderboard")]
    [InlineData("Merla.Leaderboard", "../Platform/Merla.Platform.csproj", "", "Merla.Leaderboard -> Merla.Platform")]
    [InlineData("Merla.Results", "../CommandLine/Merla.CommandLine.csproj", "", "Merla.Results -> Merla.CommandLine")]
    [InlineData("Merla.Results", "", "System.CommandLine", "Merla.Results -> package System.CommandLine")]
    [InlineData("Merla.Game", "..\\Platform.Raylib\\Merla.Platform.Raylib.csproj", "", "Merla.Game -> Merla.Platform.Raylib")]
    [InlineData("Merla.Game", "../Leaderboard/Merla.Leaderboard.csproj", "", "Merla.Game -> Merla.Leaderboard")]
    [InlineData("Merla.Leaderboard.Server", "../Platform/Merla.Platform.csproj", "", "Merla.Leaderboard.Server -> Merla.Platform")]
    [InlineData("Merla.Surprise", "", "", "Merla.Surprise has no place in the directions: say what it may reference")]
    public void A_reference_the_wrong_way_is_named(string project, string reference, string package, string fault)
    {
        var folder = Directory.CreateTempSubdirectory("merla-csproj-");
        try
        {
            var path = Path.Combine(folder.FullName, project + ".csproj");
            // The referenced projects need not exist, since only the file name in Include is used:
            // "../Results/Merla.Results.csproj" gives "Merla.Results".
            File.WriteAllText(path, $"""
                <Project Sdk="Microsoft.NET.Sdk">
                  <ItemGroup>
                    {(reference.Length > 0 ? $"<ProjectReference Include=\"{reference}\" />" : "")}
                    {(package.Length > 0 ? $"<PackageReference Include=\"{package}\" Version=\"1.0.0\" />" : "")}
                  </ItemGroup>
                </Project>
                """);
            Assert.Equal([fault], ProjectDirections.Faults(ProjectFile.Read(path)));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
