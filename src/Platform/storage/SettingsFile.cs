using Merla.Files;
using System.Text.Json;

namespace Merla.Platform.Storage;

/// <summary>
/// The settings file on disk: a JSON object of key to 32-bit integer. Only a plain file of at most
/// <see cref="LargestBytes"/> is read, so a folder, a device or an endless file in its place is refused
/// rather than read for ever.
/// </summary>
internal static class SettingsFile
{
    public const int LargestBytes = 1 << 20;

    /// <summary>
    /// The pairs in file order; none when there is no file. Throws <see cref="InvalidDataException"/> when the
    /// file is not a settings file, <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be read.
    /// </summary>
    public static List<KeyValuePair<string, int>> Read(string path)
    {
        if (Directory.Exists(path)) throw new InvalidDataException("it is a folder, not a file");
        if (!File.Exists(path)) return [];
        if (!FileKind.IsPlainFile(path)) throw new InvalidDataException("it is a device, pipe or socket, not a plain file");
        var file = new FileInfo(path);
        if (file.Length > LargestBytes) throw new InvalidDataException($"it holds {file.Length} bytes, more than a settings file's {LargestBytes}");
        return Parse(ReadAtMost(path, LargestBytes));
    }

    /// <summary>Writes the pairs atomically: a temporary file, then a rename over the old one.</summary>
    public static void Write(string path, IEnumerable<KeyValuePair<string, int>> pairs)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temporary = path + ".tmp";
        using (var stream = File.Create(temporary))
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in pairs) writer.WriteNumber(key, value);
            writer.WriteEndObject();
        }
        FileReplace.Over(temporary, path);
    }

    // A device or an endless file reports a small length (or none), so the read itself stops at the limit.
    private static byte[] ReadAtMost(string path, int limit)
    {
        // Shared for deletion too, so that on Windows a reader never stops another process's rename over the file.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var buffer = new byte[limit + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) return buffer[..total];
            total += read;
        }
        throw new InvalidDataException($"it goes on past {limit} bytes, more than a settings file holds");
    }

    private static List<KeyValuePair<string, int>> Parse(byte[] content)
    {
        try
        {
            using var document = JsonDocument.Parse(content);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file does not hold a JSON object");
            var pairs = new List<KeyValuePair<string, int>>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int value)) throw new InvalidDataException($"\"{property.Name}\" is not a 32-bit integer");
                if (seen.Add(property.Name)) pairs.Add(new(property.Name, value));
            }
            return pairs;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }
}
