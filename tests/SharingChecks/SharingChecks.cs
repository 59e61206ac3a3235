/*
 * Runs each check in its own folder and prints one line for it, then turns the number of failures
 * into the exit code. A check returns null when it holds and otherwise a sentence saying what went
 * wrong. Both checks start this program again through SecondProcess.Start, which returns only once
 * the other process has its file, so what follows meets a file that is already held.
 */
using Merla.Logging;
using Merla.Files;
using Merla.Platform.Storage;

namespace Merla.SharingChecks;

/// <summary>
/// The settings' atomic write and the data folder's lock against a second process, on the system it runs on:
/// a write goes through while another program briefly has the settings open, and the lock keeps a second
/// process out until that process ends, however it ends.
/// </summary>
internal static class SharingChecks
{
    public static int RunAll(string folder, TextWriter output)
    {
        Directory.CreateDirectory(folder);
        (string Name, Func<string, string?> Check)[] checks =
        [
            ("settings are written while another process has them open", SettingsWrittenWhileOpen),
            ("the settings lock keeps a second process out until it is killed", LockHeldUntilKilled),
        ];
        int failed = 0;
        foreach (var (name, check) in checks)
        {
            string? problem;
            try
            {
                // A folder with a fresh GUID name keeps a check from meeting settings or lock
                // files of another check or an earlier run.
                problem = check(Directory.CreateDirectory(Path.Combine(Path.GetFullPath(folder), Guid.NewGuid().ToString("N"))).FullName);
            }
            catch (Exception e)
            {
                // An exception counts as that check's failure, so the remaining checks still run.
                problem = $"{e.GetType().Name}: {e.Message}";
            }
            output.WriteLine(problem is null ? $"ok: {name}" : $"FAILED: {name}: {problem}");
            if (problem is not null) failed++;
        }
        return failed == 0 ? 0 : 1;
    }

    private static string? SettingsWrittenWhileOpen(string folder)
    {
        var path = Path.Combine(folder, "settings.json");
        var log = new MemoryLogProvider();
        var settings = new StoredSettings(path, log);
        // The file has to exist first: hold-open uses FileMode.Open, which throws when there is
        // nothing to open.
        settings.SetInt("Quality", 1);
        using var reader = SecondProcess.Start("hold-open", path, "400");
        settings.SetInt("Quality", 3);
        reader.WaitForExit();
        if (log.Messages.FirstOrDefault() is { } message) return "the write logged: " + message;
        // A new StoredSettings has to get the value from the file, not from what the first
        // instance may remember.
        int stored = new StoredSettings(path, log).GetInt("Quality");
        return stored == 3 ? null : $"the file holds Quality {stored}, not 3";
    }

    private static string? LockHeldUntilKilled(string folder)
    {
        var path = Path.Combine(folder, "settings.json.lock");
        using var holder = SecondProcess.Start("hold-lock", path);
        // Null means the lock could not be had within 300 ms, which is the wanted outcome here.
        using (var taken = FileLock.AcquireAsync(path, TimeSpan.FromMilliseconds(300)).GetAwaiter().GetResult())
            if (taken is not null) return "the lock was taken while the second process held it";
        holder.Kill();
        // Kill does not wait for the process to end, so the lock is tried again only after the
        // exit.
        holder.WaitForExit();
        using var after = FileLock.AcquireAsync(path, TimeSpan.FromSeconds(5)).GetAwaiter().GetResult();
        return after is null ? "the lock stayed taken after the second process was killed" : null;
    }
}
