using System.CommandLine;
using System.CommandLine.Invocation;

namespace Merla.App;

/// <summary>`merla --version`: this build's version and commit, whichever program hosts the command line.</summary>
internal sealed class VersionAction(TextWriter output) : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        output.WriteLine(BuildVersion.Describe("merla"));
        return 0;
    }
}
