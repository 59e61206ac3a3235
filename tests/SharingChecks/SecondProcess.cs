using System.Diagnostics;
using Merla.Files;

namespace Merla.SharingChecks;

/// <summary>The other process of a check: it holds a file, says "held" on its output, and lets go when its time is up or it is killed.</summary>
internal static class SecondProcess
{
    public const string Held = "held";

    /// <summary>Open for reading as most programs open a file (others may read and write it, not delete or rename over it).</summary>
    public static int HoldOpen(string file, int milliseconds)
    {
        using (new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            Console.WriteLine(Held);
            Thread.Sleep(milliseconds);
        }
        return 0;
    }

    public static int HoldLock(string file)
    {
        using (FileLock.Acquire(file, TimeSpan.FromSeconds(5)))
        {
            Console.WriteLine(Held);
            Thread.Sleep(Timeout.Infinite);
        }
        return 0;
    }

    /// <summary>Starts this program again with <paramref name="arguments"/> and waits until it holds its file.</summary>
    public static Process Start(params string[] arguments)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run through the dotnet host (on Linux from the tests), the program is its assembly's first argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(SecondProcess).Assembly.Location);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        var process = Process.Start(start)!;
        var line = process.StandardOutput.ReadLine();
        if (line != Held) throw new InvalidOperationException($"the second process said \"{line}\" instead of holding its file");
        return process;
    }
}
