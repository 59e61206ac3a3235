namespace Merla.Platform.Storage;

/// <summary>Moves a file that cannot be used out of the way under a new name, so nothing of it is lost.</summary>
public static class KeptAside
{
    private const int MostAttempts = 1000;

    /// <summary>
    /// Renames <paramref name="path"/> (a file or a folder) to "<paramref name="path"/>.<paramref name="label"/>-UTC time",
    /// with "-2", "-3", ... added when that name is taken, so two files kept aside within one second both stay.
    /// Returns the new name. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be moved.
    /// </summary>
    public static string Move(string path, string label, DateTime utcNow)
    {
        var stem = $"{path}.{label}-{utcNow:yyyyMMddHHmmss}";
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
            // Another process took the name between the look and the move.
            catch (IOException) when (Taken(aside))
            {
            }
        }
        throw new IOException($"no free name of the form {stem}-N is left");
    }

    private static bool Taken(string path) => File.Exists(path) || Directory.Exists(path);
}
