using System.Reflection;

namespace Merla.Contracts;

/// <summary>
/// The build's version, set once for every assembly of a build, and the commit it was built from,
/// which the SDK appends as "+sha" to the informational version when it builds from a checkout.
/// </summary>
public static class BuildVersion
{
    /// <summary>"1.0.0+4fc2a83e...", as the run records carry it.</summary>
    public static string Full { get; } =
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>"1.0.0".</summary>
    public static string Number => Full.Split('+')[0];

    /// <summary>The commit's hash ("-dirty" after it for a packaged tree with changes), or null when the build did not come from a checkout.</summary>
    public static string? Commit => Full.Split('+') is [_, var commit, ..] && commit.Length > 0 ? commit : null;

    /// <summary>"merla 1.0.0 (commit 4fc2a83e2627)".</summary>
    public static string Describe(string program) =>
        $"{program} {Number} ({(Commit is { } commit ? "commit " + ShortCommit(commit) : "commit not known")})";

    /// <summary>
    /// The hash cut to 12 digits, keeping what follows it: "4fc2a83e2627-dirty" for a build of a tree
    /// with changes not committed, whose packaging marks it so.
    /// </summary>
    public static string ShortCommit(string commit)
    {
        int hash = commit.IndexOf('-') is var dash and >= 0 ? dash : commit.Length;
        return commit[..Math.Min(12, hash)] + commit[hash..];
    }
}
