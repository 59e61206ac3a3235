/*
 * Passes the arguments to CommandLine, whose result becomes the exit code.
 */
namespace Merla.App;

internal static class Program
{
    private static int Main(string[] args) => new CommandLine(Console.Out, Console.Error).Invoke(args);
}
