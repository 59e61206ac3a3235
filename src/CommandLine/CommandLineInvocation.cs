using System.CommandLine;

namespace Merla.CommandLines;

/// <summary>
/// How `merla`, `merla-leaderboard` and the benchmarks run their command line, so a mistake reads the same
/// in each: a line per error naming the program, a pointer to its help and exit code 2.
/// </summary>
public static class CommandLineInvocation
{
    public static int Invoke(RootCommand root, string program, string[] args, TextWriter output, TextWriter error)
    {
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var problem in result.Errors) error.WriteLine($"{program}: {ParseErrorText.Describe(problem)}");
            error.WriteLine($"Try '{program} --help'.");
            return 2;
        }
        return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }
}
