/*
 * Reads a .csproj as plain XML, without evaluating MSBuild conditions or imports, so only what is
 * written in the file itself is seen.
 */
using System.Xml.Linq;

namespace Merla.Solution.Tests;

/// <summary>What one .csproj says it depends on: the projects it references (by their names) and its packages.</summary>
public sealed record ProjectFile(string Name, IReadOnlySet<string> Projects, IReadOnlySet<string> Packages)
{
    public static ProjectFile Read(string path)
    {
        var document = XDocument.Load(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        return new ProjectFile(
            Path.GetFileNameWithoutExtension(path),
            Includes(document, "ProjectReference").Select(include => Path.GetFileNameWithoutExtension(Path.Combine(folder, include))).ToHashSet(),
            Includes(document, "PackageReference").ToHashSet(StringComparer.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Elements without an Include, such as those with only Update, give null and are dropped by
    /// OfType. Backslashes become slashes because Path on Linux does not treat them as separators.
    /// </summary>
    private static IEnumerable<string> Includes(XDocument document, string item) =>
        document.Descendants(item).Select(e => (string?)e.Attribute("Include")).OfType<string>().Select(i => i.Replace('\\', '/'));
}
