namespace Merla.Platform.Storage;

/// <summary>
/// An advisory lock between processes that share a data folder: an exclusive handle on a lock file,
/// released on disposal (and by the system if the process dies, so a killed process leaves no stale lock).
/// </summary>
public sealed class FileLock : IDisposable
{
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(15);

    private readonly FileStream _handle;

    private FileLock(FileStream handle) => _handle = handle;

    /// <summary>
    /// Takes the lock on <paramref name="lockPath"/>, waiting up to <paramref name="timeout"/> while another
    /// process holds it. Throws <see cref="IOException"/> when it stays taken, <see cref="UnauthorizedAccessException"/>
    /// when the lock file cannot be made.
    /// </summary>
    public static FileLock Acquire(string lockPath, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(lockPath))!);
        while (true)
        {
            try
            {
                return new FileLock(new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(RetryPause);
            }
        }
    }

    public void Dispose() => _handle.Dispose();
}
