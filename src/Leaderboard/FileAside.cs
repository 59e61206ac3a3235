namespace Merla.Leaderboards;

/// <summary>Moves a damaged file out of the way under a name no earlier one has taken.</summary>
internal static class FileAside
{
    /// <summary>Renames <paramref name="path"/> to PATH.unreadable-TIME (with -2, -3, ... when taken) and returns the new name.</summary>
    public static string Move(string path, DateTime utcNow)
    {
        var stem = $"{path}.unreadable-{utcNow:yyyyMMddHHmmss}";
        for (int attempt = 1; ; attempt++)
        {
            var aside = attempt == 1 ? stem : $"{stem}-{attempt}";
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Another process took this name between the check and the move: try the next one.
            }
        }
    }
}
