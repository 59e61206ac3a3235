using Microsoft.Extensions.Logging;

namespace Merla.Logging;

/// <summary>Appends timestamped log lines to a file; a file that cannot be opened leaves the provider silent, with one warning on the console.</summary>
public sealed class FileLogProvider : ILoggerProvider
{
    private readonly StreamWriter? _writer;
    private readonly object _gate = new();

    public FileLogProvider(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warning] log file {path} cannot be written: {e.Message}");
        }
    }

    public ILogger CreateLogger(string categoryName) => new LineLogger(Write, _ => _writer is not null);

    private void Write(LogLevel level, string line)
    {
        lock (_gate) _writer?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{LineLogger.Label(level)}] {line}");
    }

    public void Dispose()
    {
        lock (_gate) _writer?.Dispose();
    }
}
