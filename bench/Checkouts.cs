using System.Diagnostics;

namespace Merla.Bench;

/// <summary>Release builds of merla in this checkout and in others, and running them as child processes.</summary>
internal static class Checkouts
{
    /// <summary>The Release build of merla in a checkout; an error saying how to build it when there is none.</summary>
    public static string Merla(string checkout)
    {
        string path = MerlaPath(checkout);
        return File.Exists(path) ? path : throw new FileNotFoundException($"No Release build of merla in {checkout} (build it with dotnet build -c Release).", path);
    }

    /// <summary>Where a checkout's Release build of merla is, whether or not it was built.</summary>
    public static string MerlaPath(string checkout) => Path.Combine(checkout, "src", "App", "bin", "Release", "net10.0", "merla");

    /// <summary>The Release build of the bench in a checkout; an error saying how to build it when there is none.</summary>
    public static string Bench(string checkout)
    {
        string path = BenchPath(checkout);
        return File.Exists(path) ? path : throw new FileNotFoundException($"No Release build of the bench in {checkout} (build it with dotnet build -c Release).", path);
    }

    /// <summary>Where a checkout's Release build of the bench is, whether or not it was built.</summary>
    public static string BenchPath(string checkout) => Path.Combine(checkout, "bench", "bin", "Release", "net10.0", "Merla.Bench");

    /// <summary>The checkout this bench build was built in.</summary>
    public static string ThisBuild()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Merla.slnx"))) return folder.FullName;
        throw new InvalidOperationException("This bench build is not inside a checkout with Merla.slnx.");
    }

    /// <summary>Runs a program to its end and gives its output; an error with its output when it fails.</summary>
    public static string Execute(string program, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {program}.");
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', start.ArgumentList)} exited with {process.ExitCode}:\n{output}{error.Result}");
        return output;
    }

    /// <summary>
    /// Runs a program, handing each line it logs (to standard error) to <paramref name="enough"/>, and ends it (and only
    /// it, with its children) as soon as that says it has seen enough, or when <paramref name="timeout"/>
    /// has passed; an error when it stops first.
    /// </summary>
    public static void ReadLogUntil(string program, IEnumerable<string> args, Func<string, bool> enough, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {program}.");
        using var deadline = new Timer(_ => End(process), null, timeout, Timeout.InfiniteTimeSpan);
        var printed = process.StandardOutput.ReadToEndAsync();
        var log = new System.Text.StringBuilder();
        while (process.StandardError.ReadLine() is { } line)
        {
            log.AppendLine(line);
            if (!enough(line)) continue;
            End(process);
            process.WaitForExit();
            return;
        }
        process.WaitForExit();
        throw new InvalidOperationException($"{program} {string.Join(' ', start.ArgumentList)} stopped (exit code {process.ExitCode}) before logging what was waited for:\n{printed.Result}{log}");
    }

    private static void End(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It had already ended.
        }
    }
}
