using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;

namespace Merla.CommandLines;

/// <summary>
/// The line a command-line error is reported with, by `merla`, `merla-leaderboard` and the benchmarks alike.
/// When a value does not convert, the library's message names the .NET type it wanted; the user is told
/// the option, the value and what it should be instead.
/// </summary>
public static class ParseErrorText
{
    public static string Describe(ParseError error)
    {
        if (error.SymbolResult is OptionResult { Option: var given } found && found.Tokens.Count < given.Arity.MinimumNumberOfValues)
            return TooFew(given);
        if (error.SymbolResult is not OptionResult { Option: var option } result || result.Tokens.Count == 0) return error.Message;
        var type = Nullable.GetUnderlyingType(option.ValueType) ?? option.ValueType;
        var text = result.Tokens[0].Value;
        if (WholeNumberRange(type) is var (smallest, largest))
        {
            if (!BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                return $"{option.Name}: \"{text}\" is not a whole number.";
            if (value < smallest || value > largest)
                return $"{option.Name}: {text} is out of range ({smallest.ToString(CultureInfo.InvariantCulture)} to {largest.ToString(CultureInfo.InvariantCulture)}).";
        }
        if (type == typeof(double) && !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            return $"{option.Name}: \"{text}\" is not a number.";
        return error.Message;
    }

    /// <summary>"--compare needs 2 values: --compare A.json B.json." rather than "Required argument missing".</summary>
    private static string TooFew(Option option)
    {
        int least = option.Arity.MinimumNumberOfValues;
        string needs = least == 1 ? "a value" : $"{least} values";
        return option.HelpName is { } help ? $"{option.Name} needs {needs}: {option.Name} {help}." : $"{option.Name} needs {needs}.";
    }

    private static (long Smallest, long Largest)? WholeNumberRange(Type type) =>
        type == typeof(int) ? (int.MinValue, int.MaxValue) : type == typeof(long) ? (long.MinValue, long.MaxValue) : null;
}
