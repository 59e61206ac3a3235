using Merla.CommandLines;

namespace Merla.App;

/// <summary>Checks, before anything runs, that a file the command line names can be written.</summary>
internal static class OutputFile
{
    /// <summary>
    /// The full path of <paramref name="path"/>; a <see cref="UsageException"/> when it is empty, a folder, or
    /// its folder cannot be made or written. Makes the folder; a file that was not there is not left behind.
    /// </summary>
    public static string Check(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new UsageException($"{option}: the file name is empty.");
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new UsageException($"{option} {path}: this is a folder, not a file.");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{option} {path}: cannot be written ({e.Message})");
        }
        return full;
    }
}
