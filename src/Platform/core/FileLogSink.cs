/*
 * Appends each log line to a file through one writer opened in the constructor and kept until
 * disposal; when opening fails, the writer stays null and writing and disposal do nothing.
 */
namespace Merla.Platform.Core;

/// <summary>Appends timestamped log lines to a file; a file that cannot be opened disables the sink.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            // The path is made absolute first, since a bare file name has no directory part to
            // create.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            // AutoFlush hands each line to the file as it is written, so lines are not left in the
            // writer's buffer if the process dies.
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warning] log file {path} cannot be written: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message) =>
        _writer?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{ConsoleLogSink.Label(level)}] {message}");

    public void Dispose() => _writer?.Dispose();
}
