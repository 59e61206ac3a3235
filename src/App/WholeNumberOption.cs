using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Merla.App;

/// <summary>
/// An option that takes a whole number, with a plain message for anything else (the library's own
/// message names the .NET type it wanted).
/// </summary>
internal static class WholeNumberOption
{
    public static Option<int?> Create(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = result => Parse(name, result),
    };

    private static int? Parse(string name, ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return null;
        var text = result.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return value;
        result.AddError($"{name}: \"{text}\" is not a whole number.");
        return null;
    }
}
