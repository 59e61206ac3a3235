using System.Globalization;

namespace Merla.Platform.Device;

/// <summary>
/// Reads the small text files of the kernel's /proc and /sys trees below a chosen root, so tests can
/// point it at a fake tree. Every read that fails answers null instead of throwing.
/// </summary>
internal sealed class SystemFiles(string root)
{
    public string Root { get; } = root;

    public string? ReadText(string relativePath)
    {
        try
        {
            var path = Path.Combine(Root, relativePath);
            return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public long? ReadLong(string relativePath) => ParseLeadingNumber(ReadText(relativePath));

    /// <summary>Folders under <paramref name="relativeFolder"/> matching <paramref name="pattern"/>, relative to the root, in name order.</summary>
    public IReadOnlyList<string> Folders(string relativeFolder, string pattern)
    {
        try
        {
            var folder = Path.Combine(Root, relativeFolder);
            if (!Directory.Exists(folder)) return [];
            var names = Directory.GetDirectories(folder, pattern).Select(d => Path.Combine(relativeFolder, Path.GetFileName(d))).ToList();
            names.Sort(StringComparer.Ordinal);
            return names;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>Files under <paramref name="relativeFolder"/> matching <paramref name="pattern"/>, relative to the root, in name order.</summary>
    public IReadOnlyList<string> Files(string relativeFolder, string pattern)
    {
        try
        {
            var folder = Path.Combine(Root, relativeFolder);
            if (!Directory.Exists(folder)) return [];
            var names = Directory.GetFiles(folder, pattern).Select(f => Path.Combine(relativeFolder, Path.GetFileName(f))).ToList();
            names.Sort(StringComparer.Ordinal);
            return names;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>The values of every "key : value" line with this key, in file order (/proc/cpuinfo, /proc/meminfo, /etc/os-release with '=').</summary>
    public IEnumerable<string> Fields(string relativePath, string key, char separator = ':')
    {
        var text = ReadText(relativePath);
        if (text is null) yield break;
        foreach (var line in text.Split('\n'))
        {
            int colon = line.IndexOf(separator);
            if (colon > 0 && line.AsSpan(0, colon).Trim().SequenceEqual(key)) yield return line[(colon + 1)..].Trim();
        }
    }

    public string? Field(string relativePath, string key, char separator = ':') => Fields(relativePath, key, separator).FirstOrDefault();

    /// <summary>The number a text starts with ("16314532 kB", "2400.000"), or null.</summary>
    public static long? ParseLeadingNumber(string? text)
    {
        var number = ParseLeadingDouble(text);
        return number is null ? null : (long)Math.Round(number.Value, MidpointRounding.AwayFromZero);
    }

    public static double? ParseLeadingDouble(string? text)
    {
        if (text is null) return null;
        var span = text.AsSpan().Trim();
        int end = 0;
        while (end < span.Length && (char.IsAsciiDigit(span[end]) || span[end] is '.' or '-')) end++;
        return double.TryParse(span[..end], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : null;
    }
}
