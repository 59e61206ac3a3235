using System.CommandLine;
using System.CommandLine.Invocation;

namespace Merla.CommandLines;

/// <summary>
/// `--version` of `merla` and `merla-leaderboard`: this build's version and commit, whichever program
/// hosts the command line (the library's own answer is the entry assembly's, a test host's under tests).
/// </summary>
public sealed class VersionAction(string program, TextWriter output) : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        output.WriteLine(BuildVersion.Describe(program));
        return 0;
    }
}
