using System.Text.Json;
using Merla.Platform.Core;

namespace Merla.Platform.Storage;

/// <summary>
/// The persistent key-to-integer store. A key never written reads 0. Every write goes to disk at once,
/// atomically (temporary file, then rename); an unreadable file is kept aside and the store starts empty.
/// </summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];
    private readonly string? _path;
    private readonly EngineLog _log;

    /// <param name="path">The settings file, or null for a store that lives in memory only.</param>
    public StoredSettings(string? path, EngineLog log)
    {
        _path = path;
        _log = log;
        if (path is not null) Load(path);
    }

    public string? FilePath => _path;

    /// <summary>Keys in the order they were first written.</summary>
    public IReadOnlyList<string> Keys => _order;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var value) ? value : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (!_values.ContainsKey(key)) _order.Add(key);
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _order.Remove(key);
        Save();
    }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var stream = File.OpenRead(path);
            using var document = JsonDocument.Parse(stream);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold a JSON object");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!property.Value.TryGetInt32(out int value)) throw new JsonException($"\"{property.Name}\" is not a 32-bit integer");
                if (_values.TryAdd(property.Name, value)) _order.Add(property.Name);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _values.Clear();
            _order.Clear();
            var aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try
            {
                File.Move(path, aside, overwrite: true);
                _log.Warning($"Settings file {path} could not be read ({e.Message}); kept as {aside}, starting with empty settings.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Settings file {path} could not be read ({e.Message}) nor moved aside ({moveError.Message}); starting with empty settings.");
            }
        }
    }

    private void Save()
    {
        if (_path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            var temporary = _path + ".tmp";
            using (var stream = File.Create(temporary))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var key in _order) writer.WriteNumber(key, _values[key]);
                writer.WriteEndObject();
            }
            File.Move(temporary, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Settings could not be saved to {_path}: {e.Message}");
        }
    }
}
