using System.CommandLine.Parsing;
using System.CommandLine;
using System.Globalization;
using System.Numerics;
using Merla.App;
using Merla.CommandLines;

namespace Merla.Bench;

/// <summary>The options and arguments the benchmarks share, each checked as it is read.</summary>
internal static class CommandOptions
{
    /// <summary>A whole number of 1 or more.</summary>
    public static Option<int> Count(string name, int defaultValue, string description) =>
        new(name) { Description = description, HelpName = "N", DefaultValueFactory = _ => defaultValue, CustomParser = result => ParseCount(result, name, 1) };

    /// <summary>A whole number of 1 or more given in its place.</summary>
    public static Argument<int> CountArgument(string name, int defaultValue, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.ZeroOrOne, DefaultValueFactory = _ => defaultValue, CustomParser = result => ParseCount(result, name, 1) };

    /// <summary>A whole number of 0 or more.</summary>
    public static Option<int> Frames(string name, int defaultValue, string description) =>
        new(name) { Description = description, HelpName = "N", DefaultValueFactory = _ => defaultValue, CustomParser = result => ParseCount(result, name, 0) };

    /// <summary>A size WIDTHxHEIGHT in pixels.</summary>
    public static Option<Resolution> Size(string name, string defaultValue, string description) =>
        new(name) { Description = description, HelpName = "WxH", DefaultValueFactory = _ => Resolution.Parse(defaultValue, name), CustomParser = result => ParseSize(result, name) };

    /// <summary>A size WIDTHxHEIGHT in pixels given in its place.</summary>
    public static Argument<Resolution> SizeArgument(string name, string description) =>
        new(name) { Description = description, HelpName = "WxH", CustomParser = result => ParseSize(result, name) };

    /// <summary>--baseline: another checkout to compare with; <paramref name="withBench"/> when its bench is run too.</summary>
    public static Option<DirectoryInfo> Checkout(bool withBench = false)
    {
        var option = new Option<DirectoryInfo>("--baseline") { Description = "Another checkout, built with -c Release, to compare with run by run (A B A B).", HelpName = "CHECKOUT" }.AcceptExistingOnly();
        // Said before the first child starts, not as a trace half-way through the runs.
        option.Validators.Add(result =>
        {
            if (result.Tokens is not [{ Value: var checkout }] || !Directory.Exists(checkout)) return;
            if (!File.Exists(Checkouts.MerlaPath(checkout)))
                result.AddError($"--baseline: no Release build of merla in {checkout} (build it there with dotnet build -c Release).");
            else if (withBench && !File.Exists(Checkouts.BenchPath(checkout)))
                result.AddError($"--baseline: no Release build of the bench in {checkout} (build it there with dotnet build -c Release).");
        });
        return option;
    }

    private static Resolution ParseSize(ArgumentResult result, string name)
    {
        try
        {
            return Resolution.Parse(result.Tokens.Single().Value, name);
        }
        catch (UsageException e)
        {
            result.AddError(e.Message);
            return default;
        }
    }

    private static int ParseCount(ArgumentResult result, string name, int least)
    {
        string text = result.Tokens.Single().Value;
        // Read wider than an int, so "-5" and "99999999999" are told what is wrong with them, not that they are no number.
        if (!BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) result.AddError($"{name}: \"{text}\" is not a whole number.");
        else if (value < least) result.AddError($"{name} must be {least} or more.");
        else if (value > int.MaxValue) result.AddError($"{name}: {text} is more than {int.MaxValue}.");
        else return (int)value;
        return least;
    }
}
