using Merla.CommandLines;

namespace Merla.App;

/// <summary>
/// The data folder is checked once, before anything opens a file in it: a folder that cannot hold the
/// app's files (a file of that name, a folder it may not write, a name longer than the file system
/// allows) is a usage error in one line, instead of a trace from whichever part tries it first.
/// </summary>
internal static class DataFolderCheck
{
    /// <summary>The folder, made when missing and written to once; throws <see cref="UsageException"/> when it cannot be used.</summary>
    public static string Usable(string path)
    {
        try
        {
            if (File.Exists(path)) throw new UsageException($"the data folder {path} is a file, not a folder; choose another with --data-dir DIR.");
            Directory.CreateDirectory(path);
            using (new FileStream(Path.Combine(path, $".merla-write-check-{Environment.ProcessId}"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                // Opening it for writing is the check.
            }
            return path;
        }
        catch (PathTooLongException)
        {
            throw new UsageException($"the data folder {path} has a name longer than the file system allows; choose another with --data-dir DIR.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"the data folder {path} cannot hold the app's files ({e.Message}); choose another with --data-dir DIR.");
        }
    }
}
