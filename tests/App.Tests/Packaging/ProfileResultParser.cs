using System.Globalization;
using System.Xml.Linq;

namespace Merla.App.Tests.Packaging;

/// <summary>
/// The test suite's reading of a results definition, for the elements our profile uses: the
/// template line holding the result key is cut into words (parentheses and tabs count as spaces,
/// "=" stands alone), the last output line holding the line hint is cut the same way, and the word at
/// the key's place is the result, kept only when it is a number. Any other parser element is refused,
/// so the profile cannot come to rely on matching this reading does not model.
/// </summary>
internal sealed class ProfileResultParser
{
    private const string ResultKey = "#_RESULT_#";
    private static readonly HashSet<string> Modelled =
        ["OutputTemplate", "LineHint", "AppendToArgumentsDescription", "ResultScale", "ResultProportion"];

    private ProfileResultParser(string template, string lineHint, string name, string scale)
    {
        Template = template;
        LineHint = lineHint;
        Name = name;
        Scale = scale;
    }

    public string Template { get; }
    public string LineHint { get; }

    /// <summary>What the suite appends to the result's description: which figure it is.</summary>
    public string Name { get; }
    public string Scale { get; }

    public static IReadOnlyList<ProfileResultParser> Load(string resultsDefinitionPath)
    {
        var parsers = new List<ProfileResultParser>();
        foreach (var element in XDocument.Load(resultsDefinitionPath).Root!.Elements("ResultsParser"))
        {
            var unknown = element.Elements().Select(e => e.Name.LocalName).Where(n => !Modelled.Contains(n)).ToList();
            if (unknown.Count > 0) throw new InvalidDataException($"parser elements not modelled here: {string.Join(", ", unknown)}");
            string Value(string name) => element.Element(name)?.Value ?? throw new InvalidDataException($"a parser has no {name}");
            parsers.Add(new ProfileResultParser(Value("OutputTemplate"), Value("LineHint"), Value("AppendToArgumentsDescription"), Value("ResultScale")));
        }
        return parsers;
    }

    /// <summary>The number this parser takes from <paramref name="output"/>, or null when it finds none.</summary>
    public double? Read(string output)
    {
        var templateLine = Template.Split('\n').Single(l => l.Contains(ResultKey, StringComparison.Ordinal));
        if (!templateLine.Contains(LineHint, StringComparison.Ordinal)) throw new InvalidDataException($"the line hint \"{LineHint}\" is not in its template");
        int position = Array.IndexOf(Words(templateLine), ResultKey);
        var line = output.Split('\n').LastOrDefault(l => l.Contains(LineHint, StringComparison.Ordinal));
        if (line is null) return null;
        var words = Words(line);
        if (position >= words.Length) return null;
        return double.TryParse(words[position], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : null;
    }

    private static string[] Words(string line) =>
        line.Replace("=", " = ").Replace('(', ' ').Replace(')', ' ').Replace('\t', ' ').Trim()
            .Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
