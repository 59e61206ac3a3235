using System.Globalization;
using System.Text;

namespace Merla.Contracts;

/// <summary>The names ("user_id", "username") a shared board takes: at most <see cref="MaxLength"/> UTF-16 units.</summary>
public static class LeaderboardNames
{
    public const int MaxLength = 64;
    public const string Ellipsis = "…";

    /// <summary>
    /// The name itself when it fits, else its longest start that fits with "…" after it, cut between text
    /// elements: never inside a surrogate pair or between a letter and its combining marks.
    /// </summary>
    public static string Fit(string name)
    {
        if (name.Length <= MaxLength) return name;
        var kept = new StringBuilder(MaxLength);
        var elements = StringInfo.GetTextElementEnumerator(name);
        while (elements.MoveNext())
        {
            var element = elements.GetTextElement();
            if (kept.Length + element.Length + Ellipsis.Length > MaxLength) break;
            kept.Append(element);
        }
        return kept.Append(Ellipsis).ToString();
    }
}
