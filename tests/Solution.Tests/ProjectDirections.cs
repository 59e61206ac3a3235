namespace Merla.Solution.Tests;

/// <summary>
/// Which of our projects each program project may reference, and the packages some of them must not carry: the
/// engine knows no scores or boards, the records depend on nothing of ours, the leaderboard's client never needs
/// the engine, the game never touches the drawing library, and only the app composes them all.
/// </summary>
public static class ProjectDirections
{
    public static readonly IReadOnlyDictionary<string, string[]> Allowed = new Dictionary<string, string[]>
    {
        ["Merla.Results"] = [],
        ["Merla.Files"] = [],
        ["Merla.Logging"] = [],
        ["Merla.CommandLine"] = ["Merla.Results"],
        ["Merla.Platform"] = ["Merla.Files", "Merla.Logging"],
        ["Merla.Platform.Raylib"] = ["Merla.Platform", "Merla.Files", "Merla.Logging"],
        ["Merla.Game"] = ["Merla.Platform", "Merla.Results", "Merla.Files", "Merla.Logging"],
        ["Merla.Leaderboard"] = ["Merla.Results", "Merla.Files", "Merla.Logging"],
        ["Merla.Leaderboard.Server"] = ["Merla.Results", "Merla.CommandLine", "Merla.Logging"],
        ["Merla.App"] = ["Merla.Platform", "Merla.Platform.Raylib", "Merla.Game", "Merla.Leaderboard", "Merla.Results", "Merla.CommandLine", "Merla.Files", "Merla.Logging"],
    };

    /// <summary>Packages a project must not reference itself.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> ForbiddenPackages = new Dictionary<string, string[]>
    {
        ["Merla.Results"] = ["System.CommandLine", "Microsoft.Data.Sqlite", "Npgsql", "Raylib-cs"],
        ["Merla.Platform"] = ["Raylib-cs", "System.CommandLine", "Microsoft.Data.Sqlite", "Npgsql"],
        ["Merla.Game"] = ["Raylib-cs", "System.CommandLine", "Microsoft.Data.Sqlite", "Npgsql"],
        ["Merla.Leaderboard"] = ["Raylib-cs", "System.CommandLine", "Npgsql"],
        ["Merla.App"] = ["Npgsql"],
    };

    /// <summary>Every reference or package of <paramref name="project"/> that goes the wrong way, as "A -> B" lines.</summary>
    public static IEnumerable<string> Faults(ProjectFile project)
    {
        if (!Allowed.TryGetValue(project.Name, out var allowed))
        {
            yield return $"{project.Name} has no place in the directions: say what it may reference";
            yield break;
        }
        foreach (var reference in project.Projects.Order())
            if (!allowed.Contains(reference)) yield return $"{project.Name} -> {reference}";
        foreach (var package in ForbiddenPackages.GetValueOrDefault(project.Name, []))
            if (project.Packages.Contains(package)) yield return $"{project.Name} -> package {package}";
    }
}
