using Merla.Files;
using Merla.Platform.Core;

namespace Merla.Platform.Storage;

/// <summary>
/// The persistent key-to-integer store. A key never written reads 0. Every write goes to disk at once,
/// atomically (temporary file, then rename); an unreadable file is kept aside and the store starts empty.
/// Several processes may share one data folder: each write takes the folder's settings lock, reads the
/// file again and changes only the keys this process has set or deleted since its last write, so one
/// process never undoes another's choices.
/// </summary>
public sealed class StoredSettings
{
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(5);

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];
    // Keys set (a value) or deleted (null) here and not yet written.
    private readonly Dictionary<string, int?> _unwritten = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly ILogger _log;

    /// <param name="path">The settings file, or null for a store that lives in memory only.</param>
    public StoredSettings(string? path, ILogger log)
    {
        _path = path;
        _log = log;
        if (path is not null) Load(path);
    }

    public string? FilePath => _path;

    /// <summary>The lock file that processes sharing the data folder take around each write.</summary>
    public string? LockPath => _path is null ? null : _path + ".lock";

    /// <summary>Keys in the order they were first written.</summary>
    public IReadOnlyList<string> Keys => _order;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var value) ? value : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        // Storing what the store already holds (the menu stores every choice again at its start) writes
        // nothing, so it cannot undo a change another process made since this one read the file.
        if (_values.TryGetValue(key, out int held) && held == value && !_unwritten.ContainsKey(key)) return;
        Put(key, value);
        _unwritten[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _order.Remove(key);
        _unwritten[key] = null;
        Save();
    }

    private void Put(string key, int value)
    {
        if (!_values.ContainsKey(key)) _order.Add(key);
        _values[key] = value;
    }

    private void Load(string path)
    {
        // Without the lock (a read-only folder) the file is still read; only keeping it aside waits for writers.
        using var held = TryLock(out _);
        if (ReadOrKeepAside(path, "starting with empty settings") is { } pairs)
            foreach (var (key, value) in pairs) Put(key, value);
    }

    private void Save()
    {
        if (_path is null)
        {
            _unwritten.Clear();
            return;
        }
        using var held = TryLock(out var lockError);
        if (held is null)
        {
            _log.Error($"Settings could not be saved to {_path}: the settings lock {LockPath} could not be taken ({lockError}); the change is written with the next one.");
            return;
        }
        var merged = ReadOrKeepAside(_path, "writing this process's settings in its place") ?? [.. _order.Select(key => new KeyValuePair<string, int>(key, _values[key]))];
        try
        {
            SettingsFile.Write(_path, Merge(merged));
            _unwritten.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Settings could not be saved to {_path}: {e.Message}");
        }
    }

    /// <summary>The file's pairs with this process's unwritten changes applied; the store then shows the merged state.</summary>
    private List<KeyValuePair<string, int>> Merge(List<KeyValuePair<string, int>> onDisk)
    {
        _values.Clear();
        _order.Clear();
        foreach (var (key, value) in onDisk)
            if (!_unwritten.ContainsKey(key)) Put(key, value);
            else if (_unwritten[key] is int mine) Put(key, mine);
        foreach (var (key, change) in _unwritten)
            if (change is int value && !_values.ContainsKey(key)) Put(key, value);
        return [.. _order.Select(key => new KeyValuePair<string, int>(key, _values[key]))];
    }

    /// <summary>The file's pairs, or null after keeping an unreadable file aside (logged with both names).</summary>
    private List<KeyValuePair<string, int>>? ReadOrKeepAside(string path, string outcome)
    {
        try
        {
            return SettingsFile.Read(path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            try
            {
                var aside = KeptAside.Move(path, DateTime.UtcNow);
                _log.Warning($"Settings file {path} could not be read ({e.Message}); kept as {aside}, {outcome}.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Settings file {path} could not be read ({e.Message}) nor moved aside ({moveError.Message}); {outcome}.");
            }
            return null;
        }
    }

    private IDisposable? TryLock(out string? error)
    {
        error = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(LockPath!))!);
            return FileLock.Acquire(LockPath!, LockWait);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }
}
