namespace Merla.Files;

/// <summary>Moves a damaged file out of the way under a name no earlier one has taken, so nothing of it is lost.</summary>
public static class KeptAside
{
    private const int MostAttempts = 1000;

    /// <summary>
    /// Renames <paramref name="path"/> (a file or a folder) to PATH.unreadable-TIME in UTC, with -2, -3, ... added
    /// when that name is taken, so two files kept aside within one second both stay. Returns the new name.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be moved.
    /// </summary>
    public static string Move(string path, DateTime utcNow)
    {
        var stem = $"{path}.unreadable-{utcNow:yyyyMMddHHmmss}";
        for (int attempt = 1; attempt <= MostAttempts; attempt++)
        {
            var aside = attempt == 1 ? stem : $"{stem}-{attempt}";
            if (Taken(aside)) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (Taken(aside))
            {
                // Another process took this name between the look and the move: try the next one.
            }
        }
        throw new IOException($"no free name of the form {stem}-N is left");
    }

    private static bool Taken(string path) => File.Exists(path) || Directory.Exists(path);
}
