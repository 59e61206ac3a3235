namespace Merla.Files;

/// <summary>The last step of an atomic write: a finished temporary file renamed over the file it replaces.</summary>
public static class FileReplace
{
    /// <summary>How long a replace waits for another program (a virus scanner, a backup, an editor) to let go of the file on Windows.</summary>
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(2);

    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// Renames <paramref name="temporary"/> over <paramref name="path"/>. Linux renames over a file that others
    /// have open; Windows refuses (access denied, or a sharing violation) while any program holds it open without
    /// letting it be deleted, which scanners and editors do for moments at a time, so there the rename is tried
    /// again until <see cref="Wait"/> has passed. A rename that still fails removes the temporary file, leaves the
    /// old file whole and throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static void Over(string temporary, string path)
    {
        var deadline = DateTime.UtcNow + Wait;
        while (true)
        {
            try
            {
                File.Move(temporary, path, overwrite: true);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException && OperatingSystem.IsWindows() && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(Pause);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                File.Delete(temporary);
                throw;
            }
        }
    }
}
