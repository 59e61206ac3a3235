namespace Merla.Files;

/// <summary>
/// An advisory lock between processes that share a data folder, held while the returned handle is open:
/// a FileStream opened with FileShare.None takes an exclusive lock (flock on Unix) that every other
/// opener, in this process or another, waits for. The operating system drops it when the process ends,
/// however it ends, so a killed process leaves no stale lock.
/// </summary>
public static class FileLock
{
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(15);

    /// <summary>The lock, or null when someone else still held it after <paramref name="wait"/>.</summary>
    public static async Task<IDisposable?> AcquireAsync(string path, TimeSpan wait)
    {
        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            if (TryOpen(path) is { } stream) return stream;
            if (DateTime.UtcNow >= deadline) return null;
            await Task.Delay(RetryPause).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// The lock, waiting up to <paramref name="wait"/> (for short file operations). Throws <see cref="IOException"/>
    /// when it stays taken or its folder is missing, <see cref="UnauthorizedAccessException"/> when the lock file cannot be made.
    /// </summary>
    public static IDisposable Acquire(string path, TimeSpan wait) =>
        AcquireAsync(path, wait).GetAwaiter().GetResult() ?? throw new IOException($"{Path.GetFileName(path)} stayed locked by another process for {wait.TotalSeconds:0} s.");

    private static FileStream? TryOpen(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e is not (DirectoryNotFoundException or FileNotFoundException or PathTooLongException))
        {
            // Held by another opener.
            return null;
        }
    }
}
