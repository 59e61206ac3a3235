using System.Text.RegularExpressions;

namespace Merla.Contracts;

/// <summary>
/// A render size as records, queries and pages write it: "WIDTHxHEIGHT", each side 1 to 99999 pixels without
/// leading zeros, so one size has one spelling and boards never split a size in two.
/// </summary>
public static partial class RenderSizeText
{
    public static bool IsWellFormed(string? text) => text is not null && Pattern().IsMatch(text);

    [GeneratedRegex("^[1-9][0-9]{0,4}x[1-9][0-9]{0,4}$")]
    private static partial Regex Pattern();
}
