/*
 * Hands the arguments and console streams to ServiceCommandLine; its result is the exit code.
 */
namespace Merla.Leaderboards.Server;

internal static class Program
{
    private static int Main(string[] args) => new ServiceCommandLine(Console.Out, Console.Error).Invoke(args);
}
